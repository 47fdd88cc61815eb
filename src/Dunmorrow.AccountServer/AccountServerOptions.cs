namespace Dunmorrow.AccountServer;

/// <summary>What one run of the account server is set up with. Everything has a safe default except
/// the admin key: without one the operator routes stay closed.</summary>
public sealed class AccountServerOptions
{
    /// <summary>The game's application identifier, lower case, as the client sends it in "X-Bundle-Id".</summary>
    public const string DefaultBundleId = "com.dunmorrow.game";

    /// <summary>Shortest admin key accepted: a short key could be guessed from loopback callers.</summary>
    public const int MinimumAdminKeyLength = 16;

    /// <summary>The SQLite file; created when missing.</summary>
    public string DatabasePath { get; init; } = DefaultDatabasePath;

    /// <summary>The user's data folder, not the working folder: "dotnet run" starts the server in its
    /// project folder, and the players' accounts do not belong in the source tree.</summary>
    public static string DefaultDatabasePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Dunmorrow", "AccountServer", "accounts.db");

    /// <summary>The only "X-Bundle-Id" answered (compared without regard to case).</summary>
    public string BundleId { get; init; } = DefaultBundleId;

    /// <summary>The key the operator routes ask for in "X-Admin-Key"; null closes them.</summary>
    public string? AdminKey { get; init; }

    /// <summary>How long a member token is honoured after it was issued.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(90);

    /// <summary>How long a restore PIN can be used after the operator issued it.</summary>
    public TimeSpan PinLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Wrong PINs allowed per fan code and per caller inside <see cref="PinAttemptWindow"/>;
    /// past that every restore from them is refused, the right PIN included, until the window moves on.</summary>
    public int PinAttemptLimit { get; init; } = 5;

    public TimeSpan PinAttemptWindow { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Largest cloud-save document accepted, in bytes of JSON text.</summary>
    public int MaxSaveBytes { get; init; } = 256 * 1024;

    /// <summary>The clock behind every expiry; tests move it by hand.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Largest request body of the save routes: the document plus its envelope, escaped.</summary>
    public int MaxSaveRequestBytes => MaxSaveBytes * 2 + 4096;

    /// <summary>Largest body of every other route.</summary>
    public const int MaxSmallRequestBytes = 16 * 1024;
}
