using Dunmorrow.AccountServer;

// dotnet run --project src/Dunmorrow.AccountServer -- --urls http://127.0.0.1:5080 [--db FILE] [--admin-key-file FILE]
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
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine("Dunmorrow account server: cannot open the database: " + ex.Message);
    return 1;
}

// Ctrl+C and SIGTERM stop the host: requests in flight finish, the database is closed, exit code 0.
await app.RunAsync();
return 0;
