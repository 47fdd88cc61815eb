using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The member token and the device secret in the protected storage, never in the preference file.
/// The device secret comes with the fan code in the reply of the first guest save; it proves to the
/// server that this device owns the guest account, so a stranger who knows the fan code can neither
/// overwrite the guest's cloud save nor take the member token a link promised. It is sent only with
/// the guest saves that name the fan code, and never shown or logged.
/// </summary>
public partial class FanClubController
{
    /// <summary>The header the guest save carries the device secret in.</summary>
    public const string DeviceSecretHeader = "X-Device-Secret";

    /// <summary>The stored member token, or "" when none (or the storage cannot be read).</summary>
    public static string StoredToken() => ProtectedStorage.Get(_FAN_TOKEN_SAVE_KEY) ?? "";

    /// <summary>Keeps the token; a storage that cannot be written keeps it for this run (logged there).</summary>
    public static void StoreToken(string token)
    {
        if (string.IsNullOrEmpty(token)) ProtectedStorage.Delete(_FAN_TOKEN_SAVE_KEY);
        else ProtectedStorage.Set(_FAN_TOKEN_SAVE_KEY, token);
    }

    public static void DeleteStoredToken() => ProtectedStorage.Delete(_FAN_TOKEN_SAVE_KEY);

    /// <summary>The device secret of the guest account, or "" when none is held (an account made
    /// before there were secrets is claimed, and given one, by its next guest save).</summary>
    public static string StoredDeviceSecret() => ProtectedStorage.Get(_FAN_DEVICE_SECRET_SAVE_KEY) ?? "";

    public static void StoreDeviceSecret(string secret)
    {
        if (string.IsNullOrEmpty(secret)) ProtectedStorage.Delete(_FAN_DEVICE_SECRET_SAVE_KEY);
        else ProtectedStorage.Set(_FAN_DEVICE_SECRET_SAVE_KEY, secret);
    }

    /// <summary>
    /// Moves a token that an earlier installation kept under "FAN_TOKEN" in the preferences into the
    /// protected storage and deletes it from the preferences, so it is read from there once only. A
    /// token already in the protected storage is the newer one and stays; one that cannot be
    /// moved yet stays where it is.
    /// </summary>
    private static void MoveTokenOutOfPreferences()
    {
        if (!KeychainPrefs.HasKey(_FAN_TOKEN_SAVE_KEY)) return;
        string legacy = KeychainPrefs.GetString(_FAN_TOKEN_SAVE_KEY, "");
        if (legacy.Length > 0 && StoredToken().Length == 0 && !ProtectedStorage.Set(_FAN_TOKEN_SAVE_KEY, legacy))
        {
            // Deleting it now would sign the player out for good: it moves on a later start instead.
            Log.Warning(LogContext + ": the member token could not be moved into protected storage; it stays in the preferences for now");
            return;
        }
        KeychainPrefs.DeleteKey(_FAN_TOKEN_SAVE_KEY);
        KeychainPrefs.Save();
        Log.Info(LogContext + ": the member token moved out of the preferences into protected storage");
    }
}
