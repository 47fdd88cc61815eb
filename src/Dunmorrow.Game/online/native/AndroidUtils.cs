using System.Net.Mail;

namespace Dunmorrow.Game.Online.Native;

/// <summary>Wrappers of the Palvo service's plug-in: device id, going to the background, e-mail and push token.</summary>
public static class AndroidUtils
{
    private const string Name = "AndroidUtils";

    /// <summary>The device id; on the desktop the install identifier kept in the data folder.</summary>
    public static string GetUDID() => NativeCall.Static(Name, NativeClasses.PalvoUtil, "getUDID", "");

    /// <summary>Moves the game to the background (on the desktop the window is minimised); the answer is not used.</summary>
    public static void BackgroundGame() => NativeCall.Static(Name, NativeClasses.PalvoUtil, "backgroundRoot", false);

    /// <summary>Hands a "mailto:" link to the e-mail plug-in; anything that is not a well-formed mailto
    /// link (one address, then an optional query) is refused with a warning and goes nowhere.</summary>
    public static void DispatchMailto(string mailto)
    {
        if (!IsWellFormedMailto(mailto))
        {
            Engine.Log.Warning(Name + ": refused to send \"" + mailto + "\": not a well-formed mailto: link");
            return;
        }
        NativeCall.CallStatic(Name, NativeClasses.SendEmail, "zunoSendEmail", mailto);
    }

    /// <summary>The push token; "" on the desktop, which has no push service.</summary>
    public static string GetCGMToken() => NativeCall.OnNew(Name, NativeClasses.PalvoEngineBridge, "getPushToken", "");

    public static string getPushTokenType() => NativeCall.OnNew(Name, NativeClasses.PalvoEngineBridge, "getPushTokenType", "");

    /// <summary>"mailto:" + one plain address (a local part, "@", a host with a dot), then an optional "?"
    /// query; no spaces, line breaks or control characters anywhere, escaped or not.</summary>
    public static bool IsWellFormedMailto(string? mailto)
    {
        const string scheme = "mailto:";
        if (mailto is null || mailto.Length > 2048 || !mailto.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (char c in mailto)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        string rest = mailto[scheme.Length..];
        int query = rest.IndexOf('?');
        string address = Uri.UnescapeDataString(query < 0 ? rest : rest[..query]);
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == ',') return false;
        return MailAddress.TryCreate(address, out var parsed) && parsed.Address == address && parsed.Host.IndexOf('.') > 0;
    }
}
