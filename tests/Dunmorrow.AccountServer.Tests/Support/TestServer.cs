using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>
/// The real account server on 127.0.0.1 and a free port, in this process (Kestrel, so time-outs and
/// cut connections are real), on a temporary database, with the fault layer in front, a manual clock
/// and its log captured. Helpers speak the API and the operator routes directly.
/// </summary>
public sealed class TestServer : IAsyncDisposable, IDisposable
{
    public const string AdminKey = "test-admin-key-0123456789";
    public const string BundleId = AccountServerOptions.DefaultBundleId;

    private readonly WebApplication app;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-accounts-" + Guid.NewGuid().ToString("N")[..12]);

    public TestServer(int pinAttemptLimit = 5, string? adminKey = AdminKey, TimeSpan? pinLifetime = null)
    {
        Directory.CreateDirectory(folder);
        Options = new AccountServerOptions
        {
            DatabasePath = Path.Combine(folder, "accounts.db"),
            AdminKey = adminKey,
            Time = Time,
            PinAttemptLimit = pinAttemptLimit,
            PinLifetime = pinLifetime ?? TimeSpan.FromMinutes(10),
        };
        app = AccountServerApp.Create(["--urls", "http://127.0.0.1:0"], Options, new AccountServerHooks
        {
            OuterLayer = Faults.Install,
            Logging = logging => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Trace),
        });
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public AccountServerOptions Options { get; }

    public ManualTime Time { get; } = new();

    public FaultLayer Faults { get; } = new();

    public ServerLog Log { get; } = new();

    public string BaseUrl { get; }

    public HttpClient Http { get; }

    public string DatabasePath => Options.DatabasePath;

    public Storage.AccountDatabase Database => app.Services.GetRequiredService<Storage.AccountDatabase>();

    /// <summary>A request to the API with the game's bundle id, an optional JSON body and token.</summary>
    public async Task<(int Status, JsonElement Body)> Api(HttpMethod method, string path, string? json = null, string? token = null, string? bundle = BundleId, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, "/api" + path);
        if (bundle is not null) request.Headers.Add("X-Bundle-Id", bundle);
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, contentType);
        return await Read(await Http.SendAsync(request));
    }

    /// <summary>An operator request with the admin key (or the one given).</summary>
    public async Task<(int Status, JsonElement Body)> Admin(string path, object body, string? key = AdminKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin" + path) { Content = JsonContent.Create(body) };
        if (key is not null) request.Headers.Add("X-Admin-Key", key);
        return await Read(await Http.SendAsync(request));
    }

    private static async Task<(int, JsonElement)> Read(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return ((int)response.StatusCode, body);
    }

    public static string SaveBody(string document = "{\"Coins\":5}", string? fanCode = null)
    {
        var fields = new Dictionary<string, object?> { ["data"] = new { save = document }, ["last_sync_date"] = "", ["device_id"] = "PC", ["platform"] = "android", ["pin"] = "" };
        if (fanCode is not null) fields["fancode"] = fanCode;
        return JsonSerializer.Serialize(fields);
    }

    /// <summary>A fresh guest account; its fan code.</summary>
    public async Task<string> NewGuest(string document = "{\"Coins\":5}")
    {
        var (status, body) = await Api(HttpMethod.Post, "/guest/save", SaveBody(document));
        if (status != 200) throw new InvalidOperationException("guest save answered " + status);
        return body.GetProperty("fancode").GetString()!;
    }

    /// <summary>A fresh member: a guest, linked to the name, whose next guest save got the token.</summary>
    public async Task<(string FanCode, string Token)> NewMember(string name = "Bo", string document = "{\"Coins\":5}")
    {
        string code = await NewGuest(document);
        await Admin("/link", new { fancode = code, name });
        var (status, body) = await Api(HttpMethod.Post, "/guest/save", SaveBody(document, code));
        if (status != 200) throw new InvalidOperationException("linked guest save answered " + status);
        return (code, body.GetProperty("token").GetString()!);
    }

    public async Task<string> IssuePin(string fanCode)
    {
        var (_, body) = await Admin("/pin", new { fancode = fanCode });
        return body.GetProperty("pin").GetString()!;
    }

    /// <summary>Every byte the database keeps on disk (the file and its journals), as Latin-1 text.</summary>
    public string DatabaseBytes()
    {
        var sb = new StringBuilder();
        foreach (var file in Directory.GetFiles(folder))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            sb.Append(Encoding.Latin1.GetString(copy.ToArray()));
        }
        return sb.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
