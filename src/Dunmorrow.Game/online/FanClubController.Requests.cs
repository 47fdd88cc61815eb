using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The requests of the account server's API, one method each, as the account flows send them. Each
/// returns once its request has ended and never throws; a reply is handed to the caller's apply step
/// inside the request's guard, so a failure while applying it takes the unexpected-error branch. So
/// does a guest save or restore reply whose fan code is not one (<see cref="FanCode"/>): nothing of it
/// is applied.
/// </summary>
public partial class FanClubController
{
    /// <summary>POST "/guest/save" without a fan code (a first save): the reply goes to <paramref name="apply"/>.</summary>
    public Task SendGuestSave(SavePayload body, Action<SaveResponse> apply) => SendSave(FanClubRequest.GuestSave, _GUEST_SAVE_ROUTE, body, apply);

    /// <summary>POST "/guest/save" with the player's fan code.</summary>
    public Task SendGuestSave(SavePayloadWithFanCode body, Action<SaveResponse> apply) => SendSave(FanClubRequest.GuestSave, _GUEST_SAVE_ROUTE, body, apply);

    /// <summary>POST "/games" with the bearer token.</summary>
    public Task SendMemberSave(SavePayload body, Action<SaveResponse> apply) => SendSave(FanClubRequest.MemberSave, _SAVE_ROUTE, body, apply);

    private Task SendSave(FanClubRequest kind, string route, object body, Action<SaveResponse> apply)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(apply);
        return Send(kind, WebRequest.MethodPost, route, body, request =>
        {
            var reply = FanClubJson.Read<SaveResponse>(request.text);
            // A guest save hands out the code; the member save's reply code is not used.
            if (kind == FanClubRequest.GuestSave) FanCode.CheckReply(reply.fancode);
            apply(reply);
            return true;
        }, false);
    }

    /// <summary>GET "/guest/save" with the PIN in its body.</summary>
    public Task SendRestore(SavePayloadWithFanCode body, Action<RestoreSaveResponse> apply)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(apply);
        return Send(FanClubRequest.Restore, WebRequest.MethodGet, _GUEST_SAVE_ROUTE, body, request =>
        {
            var reply = FanClubJson.Read<RestoreSaveResponse>(request.text);
            FanCode.CheckReply(reply.fancode);
            apply(reply);
            return true;
        }, false);
    }

    /// <summary>POST "/stats/session"; nothing is read from a successful reply.</summary>
    public Task SendSessionReport(SaveTimePayload body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Send(FanClubRequest.SessionReport, WebRequest.MethodPost, _SESSION_ROUTE, body, static _ => true, false);
    }

    /// <summary>GET "/notifications/check": the count, 0 on any failure.</summary>
    public Task<int> SendMessagesCount() =>
        Send(FanClubRequest.MessagesCount, WebRequest.MethodGet, _MESSAGES_COUNT_ROUTE, null, static request => FanClubJson.ReadGeneral<MessagesCount>(request.text).count, 0);

    /// <summary>GET "/broadcasts" or "/messages": the list as the server sent it (entries that are
    /// JSON null dropped), empty on any failure.</summary>
    public Task<Message[]> SendMessageList(bool broadcasts) =>
        Send(broadcasts ? FanClubRequest.Broadcasts : FanClubRequest.DirectMessages, WebRequest.MethodGet,
            broadcasts ? _BROADCASTS_ROUTE : _DIRECT_MESSAGES_ROUTE, null,
            static request => Array.FindAll(FanClubJson.ReadGeneral<Message[]>(request.text), static m => m is not null),
            Array.Empty<Message>());

    /// <summary>The path of a message's state: the list's route, a slash, the id in decimal and "/state".</summary>
    public static string MessageStatePath(Message message) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/state", message.is_broadcast ? _BROADCASTS_ROUTE : _DIRECT_MESSAGES_ROUTE, message.id);

    /// <summary>PUT the message's state ("read" or "delete"); true on success, after
    /// <paramref name="onSuccess"/> ran inside the guard.</summary>
    public Task<bool> SendMessageState(Message message, UpdateMessageMode mode, Action? onSuccess = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        var body = new ActionPayload { action = mode == UpdateMessageMode.Read ? "read" : "delete" };
        return Send(FanClubRequest.MessageState, WebRequest.MethodPut, MessageStatePath(message), body, _ =>
        {
            onSuccess?.Invoke();
            return true;
        }, false);
    }
}
