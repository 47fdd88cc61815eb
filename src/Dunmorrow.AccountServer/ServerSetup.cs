namespace Dunmorrow.AccountServer;

/// <summary>
/// Reads the server's own settings from the command line and the environment: the database file
/// ("--db", DUNMORROW_ACCOUNT_DB), the bundle id ("--bundle-id") and the admin key, from a file
/// ("--admin-key-file") or DUNMORROW_ADMIN_KEY. The key is never taken from the command line itself,
/// where every user of the machine could read it in the process list.
/// </summary>
public static class ServerSetup
{
    public const string DatabaseVariable = "DUNMORROW_ACCOUNT_DB";
    public const string AdminKeyVariable = "DUNMORROW_ADMIN_KEY";

    public static AccountServerOptions? Parse(string[] args, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        string? database = null, bundle = null, keyFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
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
                case "--admin-key":
                    problem = "--admin-key is not accepted (the process list would show it); use --admin-key-file FILE or " + AdminKeyVariable;
                    return null;
            }
        }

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

        string? key = environment(AdminKeyVariable);
        if (keyFile is not null)
        {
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
        };
    }
}
