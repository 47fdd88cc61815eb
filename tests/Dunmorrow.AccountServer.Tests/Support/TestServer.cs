using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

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

    /// <summary>Where a test has not set a limit: far past anything the test itself sends.</summary>
    public const int Plenty = 100_000;

    private readonly WebApplication app;
    private readonly string folder;
    private readonly bool ownsFolder;
    private readonly Dictionary<string, HttpClient> fromAddress = new(StringComparer.Ordinal);

    /// <param name="folder">The database's folder, kept after the server stops (a restart on the same
    /// file); by default a fresh one, deleted after.</param>
    /// <param name="bodyRateGrace">How long a body may come in slower than Kestrel's minimum rate.</param>
    public TestServer(int pinAttemptLimit = 5, string? adminKey = AdminKey, TimeSpan? pinLifetime = null,
        int pinFailuresPerMinute = Plenty, int accountsPerCaller = Plenty, int fanCodeMissLimit = Plenty,
        long maxDatabaseBytes = long.MaxValue, IPAddress? trustedProxy = null, string? folder = null, string? secretPath = null,
        TimeSpan? bodyRateGrace = null)
    {
        ownsFolder = folder is null;
        this.folder = folder ?? Path.Combine(Path.GetTempPath(), "dunmorrow-accounts-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(this.folder);
        Options = new AccountServerOptions
        {
            DatabasePath = Path.Combine(this.folder, "accounts.db"),
            AdminKey = adminKey,
            Time = Time,
            PinAttemptLimit = pinAttemptLimit,
            PinLifetime = pinLifetime ?? TimeSpan.FromMinutes(10),
            PinFailuresPerMinute = pinFailuresPerMinute,
            AccountsPerCaller = accountsPerCaller,
            FanCodeMissLimit = fanCodeMissLimit,
            MaxDatabaseBytes = maxDatabaseBytes,
            TrustedProxy = trustedProxy,
            SecretPath = secretPath,
        };
        app = AccountServerApp.Create(["--urls", "http://127.0.0.1:0"], Options, new AccountServerHooks
        {
            OuterLayer = Faults.Install,
            Logging = logging => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Trace),
            Kestrel = kestrel =>
            {
                if (bodyRateGrace is { } grace) kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, grace);
            },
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

    public string Folder => folder;

    public Storage.AccountDatabase Database => app.Services.GetRequiredService<Storage.AccountDatabase>();

    /// <summary>A request to the API with the game's bundle id, an optional JSON body and token, from
    /// this machine's address or another loopback one (<paramref name="from"/>, such as "127.0.0.2"),
    /// with any further headers.</summary>
    public async Task<(int Status, JsonElement Body)> Api(HttpMethod method, string path, string? json = null, string? token = null, string? bundle = BundleId,
        string contentType = "application/json", string? from = null, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(method, "/api" + path);
        if (bundle is not null) request.Headers.Add("X-Bundle-Id", bundle);
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, contentType);
        return await Read(await From(from).SendAsync(request));
    }

    /// <summary>An operator request with the admin key (or the one given).</summary>
    public async Task<(int Status, JsonElement Body)> Admin(string path, object body, string? key = AdminKey, string? from = null, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin" + path) { Content = JsonContent.Create(body) };
        if (key is not null) request.Headers.Add("X-Admin-Key", key);
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        return await Read(await From(from).SendAsync(request));
    }

    /// <summary>A client whose connections leave from the given loopback address (all of 127.0.0.0/8
    /// reaches this machine), so the server sees a caller of that address.</summary>
    private HttpClient From(string? address)
    {
        if (address is null) return Http;
        lock (fromAddress)
        {
            if (fromAddress.TryGetValue(address, out var client)) return client;
            var local = new IPEndPoint(IPAddress.Parse(address), 0);
            var handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, token) =>
                {
                    var socket = new Socket(local.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        socket.Bind(local);
                        await socket.ConnectAsync(context.DnsEndPoint, token);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            };
            client = new HttpClient(handler) { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
            fromAddress[address] = client;
            return client;
        }
    }

    /// <summary>The Retry-After of the last reply read, as a wait (null when it had none).</summary>
    public TimeSpan? LastRetryAfter { get; private set; }

    private async Task<(int, JsonElement)> Read(HttpResponseMessage response)
    {
        LastRetryAfter = response.Headers.RetryAfter?.Delta;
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
    public async Task<string> NewGuest(string document = "{\"Coins\":5}") => (await NewDevice(document)).FanCode;

    /// <summary>A fresh guest account and the device secret its first save was given.</summary>
    public async Task<(string FanCode, string Secret)> NewDevice(string document = "{\"Coins\":5}", string? from = null)
    {
        var (status, body) = await Api(HttpMethod.Post, "/guest/save", SaveBody(document), from: from);
        if (status != 200) throw new InvalidOperationException("guest save answered " + status);
        return (body.GetProperty("fancode").GetString()!, body.GetProperty("device_secret").GetString()!);
    }

    /// <summary>A guest save naming the fan code, with the device secret when one is given.</summary>
    public Task<(int Status, JsonElement Body)> GuestSave(string fanCode, string? secret, string document = "{\"Coins\":5}", string? from = null) =>
        Api(HttpMethod.Post, "/guest/save", SaveBody(document, fanCode), from: from,
            headers: secret is null ? [] : [(Routes.SaveRoutes.DeviceSecretHeader, secret)]);

    /// <summary>A fresh member: a guest, linked to the name, whose next guest save got the token.</summary>
    public async Task<(string FanCode, string Token)> NewMember(string name = "Bo", string document = "{\"Coins\":5}")
    {
        var (code, secret) = await NewDevice(document);
        await Admin("/link", new { fancode = code, name });
        var (status, body) = await GuestSave(code, secret, document);
        if (status != 200) throw new InvalidOperationException("linked guest save answered " + status);
        return (code, body.GetProperty("token").GetString()!);
    }

    public async Task<string> IssuePin(string fanCode)
    {
        var (_, body) = await Admin("/pin", new { fancode = fanCode });
        return body.GetProperty("pin").GetString()!;
    }

    /// <summary>Leaves the account as an account made before device secrets is after the upgrade: with none.</summary>
    public void ForgetDeviceSecret(string fanCode)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DatabasePath + ";Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET device_salt = NULL, device_hash = NULL WHERE fancode = $f";
        command.Parameters.AddWithValue("$f", fanCode);
        if (command.ExecuteNonQuery() != 1) throw new InvalidOperationException("no account " + fanCode);
    }

    /// <summary>Every byte the database keeps on disk (the file and its journals), as Latin-1 text.</summary>
    public string DatabaseBytes()
    {
        var sb = new StringBuilder();
        foreach (var file in Directory.GetFiles(folder, Path.GetFileName(DatabasePath) + "*"))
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
        lock (fromAddress)
        {
            foreach (var client in fromAddress.Values) client.Dispose();
            fromAddress.Clear();
        }
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsFolder)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
