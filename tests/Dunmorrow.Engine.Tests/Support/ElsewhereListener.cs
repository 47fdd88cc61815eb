/*
 * Picks an IPv4 address of a network interface that is up, listens there on a port the system
 * chooses, and counts arriving connections in the background. TryStart finds and starts the
 * listener; the constructor then reads the bound port and starts the accept loop. The loop runs on
 * a pool thread, so the counter is written with Interlocked and read with Volatile. Dispose
 * cancels the token and stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Dunmorrow.Engine.Tests;

/// <summary>
/// A port on an address of this machine that is not loopback, for a redirect "to another host": it
/// counts the connections that reach it and answers none. Null from <see cref="TryStart"/> when the
/// machine has no such address.
/// </summary>
internal sealed class ElsewhereListener : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private int connections;

    private ElsewhereListener(TcpListener listener)
    {
        this.listener = listener;
        // The listener must have been started by now: it was made with port 0, and LocalEndpoint
        // holds the real port only after Start.
        var end = (IPEndPoint)listener.LocalEndpoint;
        BaseUrl = "http://" + end.Address + ":" + end.Port;
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    public int Connections => Volatile.Read(ref connections);

    public static ElsewhereListener? TryStart()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (address.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(address)) continue;
                var listener = new TcpListener(address, 0);
                try
                {
                    listener.Start();
                    return new ElsewhereListener(listener);
                }
                catch (SocketException)
                {
                    // An address that can't be bound is passed over, and the search goes on with
                    // the next one.
                    listener.Stop();
                }
            }
        }
        return null;
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                // The client is closed at the end of the pass, right after it is counted.
                using var client = await listener.AcceptTcpClientAsync(stopping.Token);
                Interlocked.Increment(ref connections);
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }
}
