using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native;

/// <summary>The gamepad binding reaches no plug-in: gamepads come to the game through the engine's input.</summary>
public static class AndroidGamepadBinding
{
    private static bool said;

    public static void addGestureRecognizer(string gameObject, string method) => Say("addGestureRecognizer(" + gameObject + ", " + method + ")");

    public static void removeGestureRecognizer() => Say("removeGestureRecognizer()");

    private static void Say(string call)
    {
        if (said) return;
        said = true;
        Log.Info("AndroidGamepadBinding: " + call + " reaches no plug-in; gamepads come through the engine's input");
    }
}
