using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>The kinds of request of the account server's API; each has its own failure texts.</summary>
public enum FanClubRequest
{
    GuestSave,
    MemberSave,
    Restore,
    SessionReport,
    MessagesCount,
    Broadcasts,
    DirectMessages,
    MessageState,
}

/// <summary>
/// The request runner every request goes through: the body written with the plain-record codec,
/// the headers in their order, the send with the lifetime token and a real-time time-out, then the
/// outcome: a success is read and applied; a 401 on a member request logs out; a complete reply with
/// another failure status takes the request's failure branch; and anything else (no reply at all, a
/// time-out, a cut or oversized body, a body the reader refuses, a cancellation, a failure while
/// applying the reply) takes its unexpected-error branch. All of it runs inside one guard, so nothing
/// escapes to the caller, who gets the request's neutral result.
/// </summary>
public partial class FanClubController
{
    /// <summary>
    /// Awaits the task for a fire-and-forget caller: a cancellation ends it silently, any other error
    /// is logged as an exception and goes no further.
    /// </summary>
    public static async Task RunSafeAsync(Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogContext);
        }
    }

    /// <summary>
    /// Sends the request and completes when the engine has finished it, checking once a frame: when
    /// the token is cancelled first, the request is aborted and a cancellation is raised.
    /// </summary>
    public static async Task SendWithCancellation(WebRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Send();
        while (true)
        {
            if (request.isDone) return;
            if (cancellationToken.IsCancellationRequested)
            {
                request.Abort();
                throw new OperationCanceledException(cancellationToken);
            }
            // On the main thread this resumes at the next pump, once a frame.
            await Task.Yield();
        }
    }

    /// <summary>Member requests carry the bearer token; the session report only while one is held.</summary>
    private bool SendsAuthorization(FanClubRequest kind) => kind switch
    {
        FanClubRequest.GuestSave or FanClubRequest.Restore => false,
        FanClubRequest.SessionReport => !string.IsNullOrEmpty(_token),
        _ => true,
    };

    /// <summary>A 401 logs the player out on every request but the guest save and the restore.</summary>
    private static bool LogsOutOn401(FanClubRequest kind) => kind is not (FanClubRequest.GuestSave or FanClubRequest.Restore);

    /// <summary>Runs one request of the catalogue. <paramref name="onSuccess"/> reads and applies a
    /// successful reply inside the request's guard; <paramref name="neutral"/> is the result of every
    /// other outcome. Without an account server nothing is sent and the neutral result comes back.</summary>
    internal async Task<T> Send<T>(FanClubRequest kind, string method, string path, object? body, Func<WebRequest, T> onSuccess, T neutral)
    {
        if (URL is not { } url)
        {
            NoteNoServer();
            return neutral;
        }
        try
        {
            var request = BuildRequest(kind, url, method, path, body);
            await SendWithCancellation(request, _lifetimeCts.Token);

            if (request.error is null) return onSuccess(request);
            if (LogsOutOn401(kind) && request.responseCode == 401)
            {
                AuthenticationExpired();
                return neutral;
            }
            // No complete reply (time-out, lost connection, a body past the cap): nothing to read.
            if (request.text is null) throw new IOException("No reply from the account server: " + request.error);
            OnFailure(kind, request.text);
            return neutral;
        }
        catch (Exception ex)
        {
            OnUnexpected(kind, ex);
            return neutral;
        }
    }

    /// <summary>Steps 1 to 3 of a request: the body in the plain-record codec as UTF-8, then the headers in
    /// their order (a guest save by fan code adds the device secret last), the real-time time-out and
    /// the reply cap.</summary>
    internal WebRequest BuildRequest(FanClubRequest kind, string url, string method, string path, object? body)
    {
        string? json = body is null ? null : FanClubJson.Write(body);
        var request = WebRequest.Create(url + path, method);
        if (json is not null) request.SetBody(json);
        request.SetRequestHeader("Content-Type", WebRequest.JsonContentType);
        request.SetRequestHeader("Accept", WebRequest.JsonContentType);
        request.SetRequestHeader("X-Bundle-Id", bundleID);
        if (SendsAuthorization(kind)) request.SetRequestHeader("Authorization", "Bearer " + _token);
        // A guest save that names the fan code proves the account is this device's.
        if (kind == FanClubRequest.GuestSave && body is SavePayloadWithFanCode && StoredDeviceSecret() is { Length: > 0 } secret)
            request.SetRequestHeader(DeviceSecretHeader, secret);
        request.timeout = RequestTimeout;
        request.maxBodyBytes = MaxReplyBytes;
        return request;
    }

    /// <summary>A complete reply with a failure status (the 401 rule already applied).</summary>
    private void OnFailure(FanClubRequest kind, string body)
    {
        string quoted = ForLog(body);
        switch (kind)
        {
            case FanClubRequest.GuestSave:
                // Read only to tell an error body from one that is not JSON at all.
                FanClubJson.Read<ErrorResponse>(body);
                Log.Warning("Save failed: " + quoted);
                break;
            case FanClubRequest.MemberSave:
                Log.Warning("Save failed: " + quoted);
                break;
            case FanClubRequest.Restore:
                ShowBox("Error", FanClubJson.Read<ErrorResponse>(body).error ?? "", "Ok");
                Log.Warning("Restore failed: " + quoted);
                break;
            case FanClubRequest.SessionReport:
                Log.Error("Save Time failed: " + quoted);
                break;
            case FanClubRequest.MessagesCount:
                FanClubJson.Read<ErrorResponse>(body);
                Log.Warning("Failed to check message count: " + quoted);
                break;
            case FanClubRequest.Broadcasts:
                Log.Warning("Failed to obtain broadcasts: " + quoted);
                break;
            case FanClubRequest.DirectMessages:
                Log.Warning("Failed to obtain direct messages: " + quoted);
                break;
            case FanClubRequest.MessageState:
                ShowBox("Error", FanClubJson.Read<ErrorResponse>(body).error ?? "", "Ok");
                Log.Warning("Failed to update message: " + quoted);
                break;
        }
    }

    /// <summary>Anything that went wrong inside the guard. Never throws itself.</summary>
    private void OnUnexpected(FanClubRequest kind, Exception ex)
    {
        string error = ex.GetType().Name + ": " + ex.Message;
        switch (kind)
        {
            case FanClubRequest.GuestSave:
                if (SafeIsClubDialogEnabled()) ShowBox("Error", "An unexpected error occurred, please try again later", "Ok");
                Log.Warning("An unexpected error occurred. Please try again.");
                break;
            case FanClubRequest.MemberSave:
            case FanClubRequest.SessionReport:
                Log.Error(ex.Message);
                Log.Warning("An unexpected error occurred. Please try again.");
                break;
            case FanClubRequest.Restore:
                // The request's body (and its PIN) never reaches the log; the reason does.
                Log.Warning("An unexpected error occurred while restoring: " + error);
                ShowBox("Restore Failed", "Unexpected error occurred, please try again", "Ok");
                break;
            case FanClubRequest.MessagesCount:
                Log.Warning(error);
                Log.Warning("An unexpected error occurred while checking message count.");
                break;
            case FanClubRequest.Broadcasts:
                Log.Warning(error);
                Log.Warning("An unexpected error occurred while obtaining broadcast messages.");
                break;
            case FanClubRequest.DirectMessages:
                Log.Warning(error);
                Log.Warning("An unexpected error occurred while obtaining direct messages.");
                break;
            case FanClubRequest.MessageState:
                Log.Warning("An unexpected error occurred while updating message.");
                break;
        }
    }

    private bool SafeIsClubDialogEnabled()
    {
        try
        {
            return IsClubDialogEnabled();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogContext + ": club dialog check");
            return false;
        }
    }
}
