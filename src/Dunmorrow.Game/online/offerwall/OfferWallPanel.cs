/*
 * Draws the offer wall from code and turns a click on an offer into coins in the ledger. Open
 * replaces any earlier panel, stores the two rewards and has Build lay out the card, with BuildRow
 * adding one entry to rows per offer. A button click runs Complete, which credits OfferWallLedger
 * first and then signals OfferWallPlugins, so whoever answers the signal finds the new balance
 * there. The panel doesn't add coins to the inventory itself; Update polls the inventory and shows
 * the count once it changes.
 */
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Economy;
using static Dunmorrow.Game.Content.UI.UpgradeWidgets;

namespace Dunmorrow.Game.Online.Offers;

/// <summary>
/// The local offer wall: a panel over the game with the sample offers of each network, in the order
/// the wall manager was given (each network once). "Complete" credits the offer's coins to the ledger
/// and the currency manager tells the game, which takes the balance as coins; a completed offer
/// shows "Done". Close hides the panel. Play goes on behind it.
/// </summary>
public sealed class OfferWallPanel : Behaviour
{
    /// <summary>
    /// Sizes of the card in its own units: rows start HeaderH below the top edge, and FooterH is
    /// kept below the last one for the hint and the Close button.
    /// </summary>
    private const int W = 740, RowH = 58, Pad = 22, HeaderH = 122, FooterH = 74;
    private static readonly Color CompleteColor = new(0.36f, 0.74f, 0.3f);
    private static readonly Color DoneColor = new(0.32f, 0.34f, 0.38f);
    private static readonly Color CloseColor = new(0.91f, 0.57f, 0.2f);

    /// <summary>
    /// Still set after Close, which only deactivates the object, so Current can return a hidden
    /// panel; IsOpen tells the two apart.
    /// </summary>
    private static OfferWallPanel? live;

    /// <summary>The offers shown, in order, with their buttons.</summary>
    public readonly List<(SampleOffers.Offer offer, UIButton button, UILabel caption)> rows = new();

    public UIButton? closeButton;

    private UILabel? coinsLabel;
    /// <summary>
    /// Starts at a value no real count is expected to have, so the first Update writes the label
    /// even when the player has 0 coins.
    /// </summary>
    private int coinsShown = int.MinValue;
    private int freeReward, paidReward;

    /// <summary>The panel, or none before the wall was first opened.</summary>
    public static OfferWallPanel? Current => IsAlive(live) ? live : null;

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Opens the wall with these networks (unknown ones show nothing, repeats once) and rewards.</summary>
    public static OfferWallPanel Open(IReadOnlyList<string> networks, int freeReward, int paidReward)
    {
        // A closed panel is replaced too, so each opening starts with empty rows and reads the
        // completed offers afresh.
        if (Current is { } old) Destroy(old.gameObject);
        var go = new GameObject("OfferWallPanel");
        var panel = live = go.AddComponent<OfferWallPanel>();
        // Both rewards must be set before Build, because BuildRow prints them; set later, the rows
        // would read "+0".
        panel.freeReward = freeReward;
        panel.paidReward = paidReward;
        panel.Build(networks);
        Log.Info("OfferWallPanel: open with " + string.Join(",", networks));
        return panel;
    }

    public void Close() => gameObject.SetActive(false);

    protected override void Update()
    {
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        if (coins == coinsShown || coinsLabel is null) return;
        coinsShown = coins;
        coinsLabel.text = coins.ToString("N0", CultureInfo.InvariantCulture) + " coins";
    }

    /// <summary>Completes the offer in row <paramref name="index"/>: once, crediting its coins to the ledger.</summary>
    public void Complete(int index)
    {
        var (offer, button, caption) = rows[index];
        int coins = offer.paid ? paidReward : freeReward;
        // The ledger refuses an id it already holds, so a repeated call ends here with no second
        // credit and no message to the game.
        if (!OfferWallLedger.Complete(offer.id, coins)) return;
        Log.Info("OfferWallPanel: completed " + offer.id + " for " + coins.ToString(CultureInfo.InvariantCulture) + " coins");
        MarkDone(button, caption);
        // Comes after the credit because the game answers by asking for the ledger's balance. With
        // no currency manager checking, nothing is sent and the coins wait in the ledger until one
        // starts.
        OfferWallPlugins.BalanceChanged();
    }

    private static void MarkDone(UIButton button, UILabel caption)
    {
        button.defaultColor = DoneColor;
        button.isEnabled = false;
        caption.text = "Done";
        caption.color = new Color(0.8f, 0.82f, 0.86f);
    }

    private void Build(IReadOnlyList<string> networks)
    {
        var atlas = UpgradeAtlas.Build();
        var root = new GameObject("Offer wall UI Root", transform).AddComponent<UIRoot>();
        root.gameObject.AddComponent<UIPanel>().depth = 70;
        var shade = new GameObject("Shade", root.transform);
        var shadeSprite = shade.AddComponent<UISprite>();
        shadeSprite.atlas = atlas;
        shadeSprite.spriteName = "White";
        shadeSprite.color = new Color(0.02f, 0.03f, 0.06f, 0.55f);
        shadeSprite.depth = -10;
        shade.AddComponent<UIInputBlocker>();

        var shown = new List<string>();
        // An unknown name has no offers and is dropped: "tapjoy,other,tapjoy" leaves tapjoy once,
        // which gives two rows.
        foreach (var n in networks)
            if (!shown.Contains(n) && SampleOffers.For(n).Count > 0) shown.Add(n);
        var offers = new List<SampleOffers.Offer>();
        foreach (var n in shown) offers.AddRange(SampleOffers.For(n));
        // An empty wall still gets the height of one row for its message: 122 + 58 + 74 = 254.
        // Eight offers give 122 + 464 + 74 = 660.
        int h = HeaderH + Math.Max(1, offers.Count) * RowH + FooterH;

        var card = new GameObject("Card", root.transform);
        // Puts the card's top left corner half its size left of and above the root's centre.
        // Positions inside the card count from that corner, with y negative downwards.
        card.transform.localPosition = new Vector3(-W / 2f, h / 2f, 0f);
        var p = card.transform;
        Sprite(atlas, "Frame", p, "RoundedPanel", W + 6, h + 6, new Vector2(-3, 3), Gold, depth: 0);
        Sprite(atlas, "Back", p, "RoundedPanel", W, h, Vector2.Zero, new Color(0.07f, 0.09f, 0.13f, 0.96f), depth: 1);
        Sprite(atlas, "Coin", p, UpgradeAtlas.Coin, 44, 44, new Vector2(Pad, -20), Color.white, depth: 3);
        Label("Title", p, "Earn free coins", 32, new Vector2(Pad + 56, -20), new Color(1f, 0.86f, 0.55f), depth: 10);
        coinsLabel = Label("Coins", p, "", 22, new Vector2(W - Pad, -30), Color.white, depth: 10, UIPivot.TopRight);
        Label("Subtitle", p, "Complete an offer from our partners; the coins arrive in your bank.", 18, new Vector2(Pad, -76), Soft, depth: 10);
        Sprite(atlas, "Rule", p, "White", W - 2 * Pad, 2, new Vector2(Pad, -HeaderH + 10), new Color(0.3f, 0.34f, 0.42f), depth: 2);

        if (offers.Count == 0) Label("Empty", p, "No offers right now. Try again later.", 20, new Vector2(Pad, -HeaderH - 16), Dim, depth: 10);
        // Row tops step down by RowH: -122, -180, -238 and so on.
        for (int i = 0; i < offers.Count; i++) BuildRow(atlas, p, offers[i], i, -HeaderH - i * RowH);

        Label("Hint", p, "Sample offers of the local offer wall", 15, new Vector2(Pad, -h + 44), Dim, depth: 10);
        closeButton = Button(atlas, "Close", p, "Close", 150, 46, new Vector2(W - Pad - 150, -h + 62), CloseColor, 22, depth: 6, out _);
        closeButton.onClick.Add(Close);
    }

    private void BuildRow(UIAtlas atlas, Transform parent, SampleOffers.Offer offer, int index, float y)
    {
        if (index % 2 == 1) Sprite(atlas, "Stripe " + index, parent, "White", W - 2 * Pad, RowH, new Vector2(Pad, y), new Color(1f, 1f, 1f, 0.04f), depth: 2);
        var badge = Sprite(atlas, "Badge " + index, parent, "Button", 118, 30, new Vector2(Pad + 6, y - 14), NetworkColor(offer.network), depth: 3);
        Label("Network", badge.transform, SampleOffers.Title(offer.network), 16, new Vector2(59, -15), Color.white, depth: 9, UIPivot.Center);
        Label("Offer " + index, parent, offer.text, 18, new Vector2(Pad + 136, y - 10), Color.white, depth: 10);
        Label("Kind " + index, parent, offer.paid ? "with a purchase" : "free", 14, new Vector2(Pad + 136, y - 34), offer.paid ? new Color(1f, 0.7f, 0.45f) : Dim, depth: 10);
        int coins = offer.paid ? paidReward : freeReward;
        // The right-hand columns are measured from the card's right edge: this coin at x 506, the
        // amount at 536, the button from 606 to 718.
        Sprite(atlas, "Reward coin " + index, parent, UpgradeAtlas.Coin, 24, 24, new Vector2(W - Pad - 212, y - 17), Color.white, depth: 3);
        Label("Reward " + index, parent, "+" + coins.ToString(CultureInfo.InvariantCulture), 20, new Vector2(W - Pad - 182, y - 18), Gold, depth: 10);
        var button = Button(atlas, "Complete " + index, parent, "Complete", 112, 38, new Vector2(W - Pad - 112, y - 10), CompleteColor, 18, depth: 6, out var caption);
        // The row number is taken before the entry is added, so it is the index the entry gets;
        // the click handler keeps it to find the offer in rows.
        int row = rows.Count;
        button.onClick.Add(() => Complete(row));
        rows.Add((offer, button, caption));
        // Completed ids are stored in the ledger's file, so an offer done in an earlier run opens
        // as "Done".
        if (OfferWallLedger.IsCompleted(offer.id)) MarkDone(button, caption);
    }

    private static Color NetworkColor(string network) => network switch
    {
        "flurry" => new Color(0.25f, 0.5f, 0.9f),
        "tapjoy" => new Color(0.85f, 0.3f, 0.45f),
        "sponsorpay" => new Color(0.2f, 0.65f, 0.6f),
        "aarki" => new Color(0.6f, 0.4f, 0.85f),
        _ => Dim,
    };
}
