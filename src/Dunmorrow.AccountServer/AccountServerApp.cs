using Microsoft.AspNetCore.HttpOverrides;
using Dunmorrow.AccountServer.Http;
using Dunmorrow.AccountServer.Routes;
using Dunmorrow.AccountServer.Security;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer;

/// <summary>What a host may add around the server (the tests' fault layer, their log capture).</summary>
public sealed class AccountServerHooks
{
    /// <summary>Runs first on every request, outside everything the server does.</summary>
    public Action<IApplicationBuilder>? OuterLayer { get; init; }

    public Action<ILoggingBuilder>? Logging { get; init; }

    /// <summary>Runs after the server's own Kestrel settings (the tests shorten the body-rate grace).</summary>
    public Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>? Kestrel { get; init; }
}

/// <summary>
/// Builds the account server: Kestrel, the SQLite store, the API under "/api" and the operator routes
/// under "/admin". Every reply is JSON; every failure is <c>{"error": text}</c> with a 4xx or 5xx status.
/// </summary>
public static class AccountServerApp
{
    /// <summary>Where the server listens when no "--urls" is given: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string BundleHeader = "X-Bundle-Id";

    public static WebApplication Create(string[] args, AccountServerOptions options, AccountServerHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxSaveRequestBytes;
            hooks?.Kestrel?.Invoke(k);
        });
        // The framework's own switch would believe "X-Forwarded-For" from anyone; only the setting
        // below names whom to believe.
        builder.Configuration["FORWARDEDHEADERS_ENABLED"] = "false";
        // The framework's own request lines would repeat ours; its warnings and errors still come through.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A start that fails (a port in use) is told in one line by the program; the host's own report
        // of it is a stack trace. Anything worse than an error still comes through.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        hooks?.Logging?.Invoke(builder.Logging);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(_ => ServerSecret.LoadOrCreate(options.SecretFile));
        builder.Services.AddSingleton(services => new AccountDatabase(options, services.GetRequiredService<ServerSecret>().Key, services.GetRequiredService<ILogger<AccountDatabase>>()));
        builder.Services.AddSingleton(_ => new ServerLimits(options));

        var app = builder.Build();
        hooks?.OuterLayer?.Invoke(app);
        if (options.TrustedProxy is { } proxy)
        {
            // Only the one proxy is believed, and only for the address it saw (the last entry).
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler(failed => failed.Run(context => ApiReply.WriteError(context, 500, "Internal server error")));
        app.UseStatusCodePages(async pages =>
        {
            var response = pages.HttpContext.Response;
            if (response.HasStarted || response.ContentLength > 0 || response.ContentType is not null) return;
            await ApiReply.WriteError(pages.HttpContext, response.StatusCode, response.StatusCode switch
            {
                404 => "Not found",
                405 => "Method not allowed",
                413 => "The body is too large",
                _ => "Request failed",
            });
        });
        app.Use(async (context, next) =>
        {
            // Replies carry tokens, PINs and saves: nothing on the way may keep a copy.
            context.Response.OnStarting(() =>
            {
                context.Response.Headers.CacheControl = "no-store";
                return Task.CompletedTask;
            });
            await next(context);
        });
        app.UseWhen(c => c.Request.Path.StartsWithSegments("/api"), api => api.Use(async (context, next) =>
        {
            string given = context.Request.Headers[BundleHeader].ToString();
            if (!given.Equals(options.BundleId, StringComparison.OrdinalIgnoreCase))
            {
                await ApiReply.WriteError(context, 400, "Unknown bundle id");
                return;
            }
            await next(context);
        }));

        // Made now, so a database or secret file that cannot be opened stops the start instead of the
        // first request.
        var database = app.Services.GetRequiredService<AccountDatabase>();
        var secret = app.Services.GetRequiredService<ServerSecret>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Dunmorrow.AccountServer");
        log.LogInformation("Accounts in {Path}", database.Path);
        log.LogInformation(secret.Created ? "Server secret made in {Path}" : "Server secret in {Path}", secret.Path);
        if (secret.Tightened) log.LogWarning("The server secret {Path} was readable by others; it is now the server's alone", secret.Path);
        if (options.TrustedProxy is { } trusted) log.LogInformation("Callers' addresses are taken from X-Forwarded-For when the request comes from {Proxy}", trusted);
        log.LogInformation(options.AdminKey is null ? "No admin key given: the operator routes are closed" : "Operator routes open to this machine");
        app.Lifetime.ApplicationStopped.Register(() => log.LogInformation("Account server stopped"));

        var api = app.MapGroup("/api");
        SaveRoutes.Map(api);
        SessionRoutes.Map(api);
        InboxRoutes.Map(api);
        AdminRoutes.Map(app.MapGroup("/admin"));
        return app;
    }
}
