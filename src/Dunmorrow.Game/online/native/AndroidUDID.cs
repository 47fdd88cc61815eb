namespace Dunmorrow.Game.Online.Native;

/// <summary>The maker's plug-in's device id.</summary>
public static class AndroidUDID
{
    public static string getUDID() => NativeCall.Static("AndroidUDID", NativeClasses.ZunoUtil, "getUDID", "");
}
