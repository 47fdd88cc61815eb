using System.Net;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>The settings a public deployment gives on the command line reach the server's options.</summary>
public sealed class SetupTests
{
    [Fact]
    public void The_proxy_the_bound_and_the_secret_file_are_read_from_the_command_line()
    {
        var options = ServerSetup.Parse(["--db", "/srv/accounts/accounts.db", "--trusted-proxy", "::ffff:127.0.0.1", "--max-database-mb", "5", "--secret-file", "/etc/dunmorrow/secret"],
            _ => null, out var problem);
        Assert.Null(problem);
        Assert.Equal(IPAddress.Loopback, options!.TrustedProxy); // the IPv4 address, as connections from it are seen
        Assert.Equal(5L * 1024 * 1024, options.MaxDatabaseBytes);
        Assert.Equal("/etc/dunmorrow/secret", options.SecretFile);

        var defaults = ServerSetup.Parse(["--db", "/srv/accounts/accounts.db"], _ => null, out _)!;
        Assert.Null(defaults.TrustedProxy);
        Assert.Equal(AccountServerOptions.DefaultMaxDatabaseMegabytes * 1024L * 1024, defaults.MaxDatabaseBytes);
        Assert.Equal("/srv/accounts/server-secret", defaults.SecretFile);
    }
}
