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

    /// <summary>Wrong PINs the whole server takes in a minute, from every caller together; past it every
    /// restore waits. PINs have 10^8 values and live 10 minutes: at 30 a minute a guesser who never
    /// stops has about one chance in 300,000 to hit a given PIN while it lives.</summary>
    public int PinFailuresPerMinute { get; init; } = 30;

    /// <summary>Accounts one caller may make inside <see cref="AccountsPerCallerWindow"/>: a player makes
    /// one per installation; a few more leave room for a household or a shared address.</summary>
    public int AccountsPerCaller { get; init; } = 10;

    public TimeSpan AccountsPerCallerWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Requests one caller may send inside <see cref="FanCodeMissWindow"/> that name a fan code
    /// we do not know, or a guest's code without its device secret; past that its requests naming any
    /// fan code wait, so codes cannot be sorted into unknown, guest and member at speed.</summary>
    public int FanCodeMissLimit { get; init; } = 10;

    public TimeSpan FanCodeMissWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Past this many bytes of data the server makes no new accounts (existing players still
    /// save); each account's document is bounded by <see cref="MaxSaveBytes"/>.</summary>
    public long MaxDatabaseBytes { get; init; } = DefaultMaxDatabaseMegabytes * 1024L * 1024;

    public const int DefaultMaxDatabaseMegabytes = 1024;

    /// <summary>The reverse proxy in front of the server, if any: only from this address is the caller's
    /// address taken from "X-Forwarded-For". Null: the connection's own address, whatever is sent.</summary>
    public System.Net.IPAddress? TrustedProxy { get; init; }

    /// <summary>The file with the server's secret key (PIN hashes are keyed with it), so a copy of the
    /// database alone gives no PIN away. Null: "server-secret" beside the database.</summary>
    public string? SecretPath { get; init; }

    public string SecretFile => SecretPath ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(DatabasePath)) ?? ".", DefaultSecretFileName);

    public const string DefaultSecretFileName = "server-secret";

    /// <summary>Largest cloud-save document accepted, in bytes of JSON text.</summary>
    public int MaxSaveBytes { get; init; } = 256 * 1024;

    /// <summary>The clock behind every expiry; tests move it by hand.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Largest request body of the save routes: the document plus its envelope, escaped.</summary>
    public int MaxSaveRequestBytes => MaxSaveBytes * 2 + 4096;

    /// <summary>Largest body of every other route.</summary>
    public const int MaxSmallRequestBytes = 16 * 1024;
}
