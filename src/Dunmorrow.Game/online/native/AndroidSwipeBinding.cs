namespace Dunmorrow.Game.Online.Native;

/// <summary>The maker's swipe recogniser: once added, each swipe arrives as the message
/// <c>method</c>(direction) to the scene object named <c>gameObject</c>.</summary>
public static class AndroidSwipeBinding
{
    private const string Name = "AndroidSwipeBinding";

    public static void addGestureRecognizer(string gameObject, string method)
        => NativeCall.CallOnNew(Name, NativeClasses.SwipeBinding, "_swipeAddGestureRecognizer", gameObject, method);

    public static void removeGestureRecognizer() => NativeCall.CallOnNew(Name, NativeClasses.SwipeBinding, "_swipeRemoveGestureRecognizer");
}
