using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Dunmorrow.Bench.Table.Server;

/// <summary>
/// One player's game saving over and over: one keep-alive connection from its own loopback address
/// (the server counts callers by address), its own account, and the same guest save the game sends.
/// </summary>
internal sealed class SaveClient : IDisposable
{
    private const string BundleId = "com.dunmorrow.game";
    private static readonly MediaTypeHeaderValue Json = new("application/json") { CharSet = "utf-8" };

    private readonly HttpClient http;
    private byte[] body = [];
    private string? secret;

    public SaveClient(Uri server, IPAddress from)
    {
        var local = new IPEndPoint(from, 0);
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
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
        http = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>The first save of a new player: the server makes the account and answers its fan code
    /// and device secret, which every later save carries.</summary>
    public async Task SignUp(string document)
    {
        using var reply = await Send(Body(document, null), null);
        string text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException("the first save answered " + (int)reply.StatusCode + ": " + text);
        using var parsed = JsonDocument.Parse(text);
        string fanCode = parsed.RootElement.GetProperty("fancode").GetString()!;
        secret = parsed.RootElement.GetProperty("device_secret").GetString();
        body = Body(document, fanCode);
    }

    /// <summary>For an endpoint without accounts: saves under the given code.</summary>
    public void Use(string fanCode, string document) => body = Body(document, fanCode);

    /// <summary>One save, reply read to the end; true when it was stored.</summary>
    public async Task<bool> Save()
    {
        using var reply = await Send(body, secret);
        await reply.Content.LoadIntoBufferAsync();
        return reply.IsSuccessStatusCode;
    }

    private async Task<HttpResponseMessage> Send(byte[] content, string? deviceSecret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/guest/save") { Content = new ByteArrayContent(content) };
        request.Content.Headers.ContentType = Json;
        request.Headers.Add("X-Bundle-Id", BundleId);
        if (deviceSecret is not null) request.Headers.Add("X-Device-Secret", deviceSecret);
        return await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
    }

    private static byte[] Body(string document, string? fanCode)
    {
        var fields = new Dictionary<string, object?> { ["data"] = new { save = document }, ["last_sync_date"] = "", ["device_id"] = "Bench", ["platform"] = "android", ["pin"] = "" };
        if (fanCode is not null) fields["fancode"] = fanCode;
        return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(fields));
    }

    /// <summary>A save document shaped like the game's: scalar counts and twelve groups, each group a
    /// JSON object kept as text (about 4 KB).</summary>
    public static string Document(int seed)
    {
        var outer = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["lifeDist"] = 812_345 + seed, ["bestScore"] = 40_210, ["lifexp"] = 99_120, ["Coins"] = 12_345 + seed, ["Bucks"] = 310,
            ["Honey"] = 42, ["TutDone"] = 1, ["HighestWaveCompleted_Default"] = 37, ["HighestWaveCompleted_Egypt"] = 12,
        };
        string[] groups = ["ownedGrenades", "grenadeLevel", "grenadeUpgrades", "playerUpgrades", "honeyUpgrades", "crateDrop", "bossValues",
            "missionValues", "outfitValues", "lifetimeValues", "rotatingUpgrade", "achievements"];
        foreach (var group in groups)
        {
            var entries = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int i = 0; i < 14; i++) entries[group[..4] + "Entry" + i] = (i % 3 == 0) ? (object)(i * 1.5f) : i * 17 + seed;
            outer[group] = JsonSerializer.Serialize(entries);
        }
        outer["lastWorld"] = "Default";
        return JsonSerializer.Serialize(outer);
    }

    public void Dispose() => http.Dispose();
}
