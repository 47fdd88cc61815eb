/*
 * Turns the argument list and two environment variables into one options object, or into a message
 * for the operator. Parse first collects the raw texts, then checks them one after another and
 * stops at the first that fails. For an option, null means it was not given and an empty text that
 * its value was missing; the checks rest on that difference.
 */
namespace Dunmorrow.AccountServer;

/// <summary>
/// Reads the server's own settings from the command line and the environment: the database file
/// ("--db", DUNMORROW_ACCOUNT_DB), the bundle id ("--bundle-id"), the admin key, from a file
/// ("--admin-key-file") or DUNMORROW_ADMIN_KEY, the server's secret file ("--secret-file"), the
/// reverse proxy whose forwarded addresses are believed ("--trusted-proxy") and the bound on the
/// data past which no new accounts are made ("--max-database-mb"). The key is never taken from the
/// command line itself, where every user of the machine could read it in the process list.
/// </summary>
public static class ServerSetup
{
    public const string DatabaseVariable = "DUNMORROW_ACCOUNT_DB";
    public const string AdminKeyVariable = "DUNMORROW_ADMIN_KEY";

    /// <summary>
    /// On success the options come back and problem is null; on failure the result is null and
    /// problem holds the reason. Variables are looked up through the delegate, so the caller
    /// decides where they come from.
    /// </summary>
    public static AccountServerOptions? Parse(string[] args, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        string? database = null, bundle = null, keyFile = null, secretFile = null, proxy = null, maxMegabytes = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the following argument and moves i past it, so the loop does not read the
            // value as an option. At the end of the list it gives null, which the cases turn into
            // "": a lone "--db" is then refused below instead of passing as absent.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--db":
                    database = Value() ?? "";
                    break;
                case "--bundle-id":
                    bundle = Value() ?? "";
                    break;
                case "--admin-key-file":
                    keyFile = Value() ?? "";
                    break;
                case "--secret-file":
                    secretFile = Value() ?? "";
                    break;
                case "--trusted-proxy":
                    proxy = Value() ?? "";
                    break;
                case "--max-database-mb":
                    maxMegabytes = Value() ?? "";
                    break;
                case "--admin-key":
                    problem = "--admin-key is not accepted (the process list would show it); use --admin-key-file FILE or " + AdminKeyVariable;
                    return null;
            }
        }

        // The command line wins over the variable. A variable that is set but blank is refused
        // here too; only null goes on to the default path.
        database ??= environment(DatabaseVariable);
        if (database is not null && string.IsNullOrWhiteSpace(database))
        {
            problem = "--db needs a file name";
            return null;
        }
        if (bundle is not null && string.IsNullOrWhiteSpace(bundle))
        {
            problem = "--bundle-id needs a value";
            return null;
        }

        if (secretFile is not null && string.IsNullOrWhiteSpace(secretFile))
        {
            problem = "--secret-file needs a file name";
            return null;
        }
        System.Net.IPAddress? trustedProxy = null;
        if (proxy is not null && !System.Net.IPAddress.TryParse(proxy.Trim(), out trustedProxy))
        {
            problem = "--trusted-proxy needs the proxy's IP address (such as 127.0.0.1), not \"" + proxy + "\"";
            return null;
        }
        long maxDatabaseBytes = AccountServerOptions.DefaultMaxDatabaseMegabytes * 1024L * 1024;
        if (maxMegabytes is not null)
        {
            // NumberStyles.None admits digits only, so "-5", " 5" and "1,000" all fail, as does a
            // number too large for an int.
            if (!int.TryParse(maxMegabytes, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int mb) || mb < 1)
            {
                problem = "--max-database-mb needs a whole number of megabytes, at least 1";
                return null;
            }
            // The long factor keeps the product from overflowing an int: 4096 megabytes are
            // 4294967296 bytes.
            maxDatabaseBytes = mb * 1024L * 1024;
        }

        string? key = environment(AdminKeyVariable);
        if (keyFile is not null)
        {
            // A key file replaces the variable's key, even when the file is blank.
            // ArgumentException is caught because an empty file name, left by an option without
            // its value, raises it.
            try
            {
                key = File.ReadAllText(keyFile).Trim();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                problem = "cannot read the admin key file \"" + keyFile + "\": " + ex.Message;
                return null;
            }
        }
        // A blank key counts as none. The length is measured without surrounding white space, as
        // the key is stored trimmed below.
        if (string.IsNullOrWhiteSpace(key)) key = null;
        else if (key.Trim().Length < AccountServerOptions.MinimumAdminKeyLength)
        {
            problem = "the admin key must be at least " + AccountServerOptions.MinimumAdminKeyLength + " characters";
            return null;
        }

        return new AccountServerOptions
        {
            DatabasePath = string.IsNullOrWhiteSpace(database) ? AccountServerOptions.DefaultDatabasePath : database,
            BundleId = bundle ?? AccountServerOptions.DefaultBundleId,
            AdminKey = key?.Trim(),
            SecretPath = secretFile,
            TrustedProxy = trustedProxy?.IsIPv4MappedToIPv6 == true ? trustedProxy.MapToIPv4() : trustedProxy,
            MaxDatabaseBytes = maxDatabaseBytes,
        };
    }
}
