/*
 * Exercises the member token's path from the preference file into protected storage, and the
 * sign-in state that follows from it. Each test prepares one or both stores through static calls,
 * then creates a client, whose start-up does the moving, or clears the preferences. The results
 * are read both through the controller and from the raw files, because only the files show what
 * reached the disk. The rig must exist first, since it supplies the data folder that both stores
 * write to.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The member token lives in the protected storage, never in the preference file.</summary>
public sealed class FanClubTokenTests : IDisposable
{
    private const string Token = "0123456789abcdef.the-secret-part";
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    private string PrefsFile => File.ReadAllText(Path.Combine(rig.Host.DataFolder, PreferenceStore.FileName));

    [Fact]
    public void A_token_left_in_the_preferences_moves_to_protected_storage_once()
    {
        // The token and the code start side by side in the preferences, and only the token may
        // leave. Save puts both on disk, where PrefsFile can see them.
        KeychainPrefs.SetString(FanClubController._FAN_TOKEN_SAVE_KEY, Token);
        KeychainPrefs.SetString(FanClubController._FAN_CODE_SAVE_KEY, "ABCDEFGH");
        KeychainPrefs.Save();

        var client = rig.Client();
        Assert.False(KeychainPrefs.HasKey(FanClubController._FAN_TOKEN_SAVE_KEY));
        Assert.DoesNotContain(Token, PrefsFile);
        Assert.Contains("ABCDEFGH", PrefsFile);
        Assert.True(FanClubController.IsFanClubMember());
        client.ReadAccountKeys();
        Assert.Equal((Token, "ABCDEFGH"), (client._token, client._fancode));

        var file = ProtectedStorage.Store.FilePath;
        Assert.Equal(Path.Combine(rig.Host.DataFolder, CredentialStore.FileName), file);
        Assert.Contains(Token, File.ReadAllText(file));
        // The file may be readable and writable by its owner alone, mode 600. Unix modes do not
        // exist on Windows, where the query throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m.Contains("moved out of the preferences", StringComparison.Ordinal));

        // A second client (the next start) finds nothing left to move.
        EngineObject.Destroy(client.gameObject);
        rig.Frames(1);
        rig.Client();
        // The log still holds the first client's line, so a single match means the second client
        // added none.
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m.Contains("moved out of the preferences", StringComparison.Ordinal));
        Assert.True(FanClubController.IsFanClubMember());
    }

    [Fact]
    public void A_token_already_in_protected_storage_is_the_newer_one()
    {
        FanClubController.StoreToken("newer");
        KeychainPrefs.SetString(FanClubController._FAN_TOKEN_SAVE_KEY, "older");
        rig.Client();
        // The move must not overwrite a stored token, yet it still removes the stale preference.
        Assert.Equal("newer", FanClubController.StoredToken());
        Assert.False(KeychainPrefs.HasKey(FanClubController._FAN_TOKEN_SAVE_KEY));
    }

    [Fact]
    public void Clearing_the_preference_store_signs_the_player_out_too()
    {
        FanClubController.StoreToken(Token);
        KeychainPrefs.SetString(FanClubController._FAN_CODE_SAVE_KEY, "ABCDEFGH");
        KeychainPrefs.DeleteAll();
        Assert.False(FanClubController.IsFanClubMember());
        Assert.DoesNotContain(Token, File.ReadAllText(ProtectedStorage.Store.FilePath));
    }

    [Fact]
    public void A_token_that_cannot_be_moved_yet_stays_in_the_preferences()
    {
        // A folder where the store's temporary file would go: its writes fail.
        Directory.CreateDirectory(ProtectedStorage.Store.FilePath + ".tmp");
        KeychainPrefs.SetString(FanClubController._FAN_TOKEN_SAVE_KEY, Token);
        rig.Client();
        // Removing the preference before the write had succeeded would lose the only saved copy of
        // the token.
        Assert.Equal(Token, KeychainPrefs.GetString(FanClubController._FAN_TOKEN_SAVE_KEY));
        Assert.True(rig.Log.HasWarning("could not be moved into protected storage"));
        Assert.True(FanClubController.IsFanClubMember()); // still signed in for this run
    }
}
