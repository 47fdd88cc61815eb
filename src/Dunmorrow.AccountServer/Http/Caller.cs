using System.Net;
using System.Net.Sockets;

namespace Dunmorrow.AccountServer.Http;

/// <summary>
/// Who a request comes from, as the per-caller limits count it. The address is the connection's,
/// or the one a trusted proxy forwarded (applied before any route runs, and only for that proxy).
/// An IPv6 caller is counted by its /64 network: one subscriber is handed a whole /64, and counting
/// single addresses would give each of them 2^64 fresh starts.
/// </summary>
public static class Caller
{
    public static string Key(HttpContext context) => "caller:" + Network(context.Connection.RemoteIpAddress);

    public static string Network(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }

    /// <summary>Headers a proxy adds when it passes a request on; the operator routes refuse any request
    /// that carries one, so a proxy that forwards "/admin" by mistake still opens nothing.</summary>
    public static bool CameThroughProxy(HttpContext context)
    {
        var headers = context.Request.Headers;
        return headers.ContainsKey("X-Forwarded-For") || headers.ContainsKey("Forwarded") || headers.ContainsKey("X-Real-IP")
            || headers.ContainsKey("X-Original-For");
    }
}
