using Dunmorrow.AccountServer;
using Dunmorrow.AccountServer.Security;

// dotnet run --project src/Dunmorrow.AccountServer -- --urls http://127.0.0.1:5080 [--db FILE] [--admin-key-file FILE]
//     [--secret-file FILE] [--trusted-proxy ADDRESS] [--max-database-mb N]
var options = ServerSetup.Parse(args, Environment.GetEnvironmentVariable, out var problem);
if (options is null)
{
    Console.Error.WriteLine("Dunmorrow account server: " + problem);
    return 2;
}

WebApplication app;
try
{
    app = AccountServerApp.Create(args, options);
}
catch (ServerSecretException ex)
{
    Console.Error.WriteLine("Dunmorrow account server: " + ex.Message);
    return 1;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine("Dunmorrow account server: cannot open the database: " + ex.Message);
    return 1;
}

try
{
    await app.StartAsync();
}
catch (IOException ex) when (ListenFailure.Describe(ex, app.Urls) is { } why)
{
    Console.Error.WriteLine("Dunmorrow account server: " + why);
    await app.DisposeAsync();
    return 1;
}

// Ctrl+C and SIGTERM stop the host: requests in flight finish, the database is closed, exit code 0.
await app.WaitForShutdownAsync();
return 0;
