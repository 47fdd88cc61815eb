using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace Dunmorrow.AccountServer;

/// <summary>Says why the server could not take its address, in the words of the other start errors.</summary>
public static class ListenFailure
{
    /// <summary>"cannot listen on URL: reason" for a failure to bind; null for any other error.</summary>
    public static string? Describe(IOException failure, ICollection<string> urls)
    {
        string reason;
        if (failure.InnerException is AddressInUseException) reason = "address already in use";
        else if (failure.InnerException is SocketException { SocketErrorCode: SocketError.AccessDenied }) reason = "permission denied";
        else if (failure.InnerException is SocketException { SocketErrorCode: SocketError.AddressNotAvailable }) reason = "address not available on this machine";
        else return null;
        return "cannot listen on " + (FailedUrl(failure.Message) ?? string.Join(", ", urls)) + ": " + reason;
    }

    /// <summary>The address in Kestrel's own message ("Failed to bind to address URL: ..."), which names
    /// the one that failed when several are given.</summary>
    private static string? FailedUrl(string message)
    {
        const string Lead = "bind to address ";
        int at = message.IndexOf(Lead, StringComparison.Ordinal);
        if (at < 0) return null;
        at += Lead.Length;
        int end = message.IndexOf(": ", at, StringComparison.Ordinal);
        return end > at ? message[at..end] : null;
    }
}
