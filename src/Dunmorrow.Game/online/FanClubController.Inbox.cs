using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The members' inbox: broadcasts and direct messages fetched together, shown promos first and newest
/// first, one row each; a row deletes its message, and a promo row opens the promo dialog, whose
/// redeem reports the read to the server and grants the reward.
/// </summary>
public partial class FanClubController
{
    public const string DirectMessageTitle = "Direct Message";

    /// <summary>The messages in display order.</summary>
    public List<Message> _messages = new();

    /// <summary>The list of rows (a grid) and its scroll view.</summary>
    public UIGrid? _uiGrid;
    public GameObject? _messagesScroll;

    /// <summary>Cloned for each row; carries a <see cref="FanClubMessage"/>.</summary>
    public GameObject? messageRowTemplate;

    public RedeemDialog? _redeemDialog;

    /// <summary>True when the last load found at least one message.</summary>
    public bool HasMessages { get; private set; }

    /// <summary>Reloads both lists and rebuilds the rows; a guest's messages section is hidden.</summary>
    public async Task TryLoadMessages()
    {
        if (_token.Length == 0)
        {
            SetShown(_messagesSection, false);
            return;
        }
        SetShown(_messagesSection, true);
        RemoveAllMessages();
        var broadcasts = GetBroadcasts();
        var direct = GetDirectMessages();
        await Task.WhenAll(broadcasts, direct);
        if (!EngineObject.IsAlive(this)) return;

        // A load that overlapped this one may have built rows meanwhile: they go, so no row shows twice.
        RemoveAllMessages();
        var all = new List<Message>(broadcasts.Result.Length + direct.Result.Length);
        all.AddRange(broadcasts.Result);
        all.AddRange(direct.Result);
        _messages = SortMessages(all);
        HasMessages = _messages.Count > 0;
        if (HasMessages) SetShown(_messagesScroll, true);
        foreach (var message in _messages) BuildRow(message);
        if (EngineObject.IsAlive(_uiGrid)) _uiGrid!.Reposition();
    }

    /// <summary>Promos before the rest; within each, newest first by <c>created_at</c>, with a date that
    /// does not read sorted last; equal keys keep their order.</summary>
    public static List<Message> SortMessages(IEnumerable<Message> messages) =>
        messages.Select(static (m, i) => (m, i, when: ReadDate(m.created_at)))
            .OrderBy(static x => x.m.promo is null ? 1 : 0)
            .ThenBy(static x => x.when is null ? 1 : 0)
            .ThenByDescending(static x => x.when ?? DateTimeOffset.MinValue)
            .ThenBy(static x => x.i)
            .Select(static x => x.m)
            .ToList();

    private static DateTimeOffset? ReadDate(string? text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var when)
            ? when
            : null;

    /// <summary>GET "/broadcasts"; each marked as a broadcast.</summary>
    public async Task<Message[]> GetBroadcasts()
    {
        var list = await SendMessageList(true);
        foreach (var m in list) m.is_broadcast = true;
        return list;
    }

    /// <summary>GET "/messages"; an untitled one reads "Direct Message".</summary>
    public async Task<Message[]> GetDirectMessages()
    {
        var list = await SendMessageList(false);
        foreach (var m in list)
        {
            if (string.IsNullOrEmpty(m.title)) m.title = DirectMessageTitle;
            m.is_broadcast = false;
        }
        return list;
    }

    /// <summary>GET "/notifications/check": the pending count, 0 on any failure.</summary>
    public Task<int> CheckMessagesCount() => SendMessagesCount();

    private void BuildRow(Message message)
    {
        if (!EngineObject.IsAlive(messageRowTemplate) || !EngineObject.IsAlive(_uiGrid)) return;
        var row = EngineObject.Instantiate(messageRowTemplate!, _uiGrid!.transform);
        row.name = "Message" + message.id.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        message.objectInstance = row;
        var view = row.GetComponent<FanClubMessage>();
        view?.Initialize(message.title ?? "", message.content ?? "", message.is_broadcast,
            () => _ = RunSafeAsync(DeleteFromRow(message)),
            message.promo is null ? null : () => OpenPromo(message));
    }

    private async Task DeleteFromRow(Message message)
    {
        if (await UpdateMessage(message, UpdateMessageMode.Delete)) RemoveMessage(message);
        await TryLoadMessages();
    }

    private void OpenPromo(Message message)
    {
        var promo = message.promo!;
        var (type, amount) = ParsePromoCode(promo.code);
        SetShown(_messagesScroll, false);
        var dialog = _redeemDialog;
        if (!EngineObject.IsAlive(dialog)) return;
        dialog!.Show(true);
        dialog.Initialize(promo.name ?? "", promo.description ?? "", promo.redeemed,
            [new RedeemDialog.Reward(amount ?? "", type)],
            mode => Redeem(message, mode),
            () => SetShown(_messagesScroll, true));
    }

    private async Task<bool> Redeem(Message message, UpdateMessageMode mode)
    {
        bool answer = await UpdateMessage(message, mode);
        if (mode == UpdateMessageMode.Delete) RemoveMessage(message);
        await TryLoadMessages();
        return answer;
    }

    /// <summary>PUT the message's state. A read of an unredeemed promo grants it: its code is checked
    /// first, so one that would grant nothing is refused here and never reaches the server.</summary>
    public async Task<bool> UpdateMessage(Message message, UpdateMessageMode updateMode)
    {
        ArgumentNullException.ThrowIfNull(message);
        var promo = message.promo;
        bool grants = updateMode == UpdateMessageMode.Read && promo is { redeemed: false };
        if (grants && !TryReadPromoReward(promo!.code, out _, out _))
        {
            Log.Warning(LogContext + ": promo " + promo.id.ToString(CultureInfo.InvariantCulture) + " has a code that grants nothing; not redeemed");
            ShowBox("Error", InvalidPromoBody, "Ok");
            return false;
        }
        return await SendMessageState(message, updateMode, grants ? () => GrantPromo(promo!) : null);
    }

    private void GrantPromo(Promo promo)
    {
        RewardPromo(promo.code);
        _ = RunSafeAsync(CloudSave());
        ShowBox("Success", "Redemption complete", "Ok");
        UpdatePromoCodeRedeemed(promo.id);
    }

    /// <summary>Marks every loaded promo with that id as redeemed.</summary>
    public void UpdatePromoCodeRedeemed(int promoId)
    {
        foreach (var m in _messages)
            if (m.promo is { } p && p.id == promoId) p.redeemed = true;
    }

    /// <summary>Destroys the message's row and drops it from the list.</summary>
    public void RemoveMessage(Message message)
    {
        if (EngineObject.IsAlive(message.objectInstance))
        {
            // Hidden at once, so the grid lays out without it before the deferred destroy.
            message.objectInstance!.SetActive(false);
            EngineObject.Destroy(message.objectInstance);
        }
        message.objectInstance = null;
        _messages.Remove(message);
    }

    private void RemoveAllMessages()
    {
        for (int i = _messages.Count - 1; i >= 0; i--) RemoveMessage(_messages[i]);
    }
}
