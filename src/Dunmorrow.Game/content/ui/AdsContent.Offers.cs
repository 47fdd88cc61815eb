/*
 * Builds the two kinds of offer dialog, the pills that lead to them and the bank's buttons. The
 * dialogs are made first, because pills and bank each store a reference to the dialog for their
 * currency. Pills and bank are kept inactive while their components are added and filled, then
 * activated, whereas a dialog is returned still hidden. Clicks go by method name to the object
 * that carries the behaviour. Everything for the main menu is left out when the menu has no live
 * root.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

public static partial class AdsContent
{
    /// <summary>An offer dialog: a framed card over a shade, its offer text under the currency's picture,
    /// the video button, the "no videos" note in its place when none is ready, more offers and close.</summary>
    private static T BuildOfferDialog<T>(Transform root, string name, string icon) where T : OfferwallDialogBase, new()
    {
        var go = UiKit.Node(name, root);
        // Never switched back on in this method: the dialog is handed over hidden, and opening it
        // is up to its users.
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = OfferDialogDepth;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.55f), 0);
        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, 560, 360, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 380, 70, 0, 174, Color.white, 2);
        // Only the coin sprite gives "FREE COINS"; any other icon gives "FREE RUBIES", so a third
        // currency would need a case of its own here.
        UiKit.Label(page, "Title", "FREE " + (icon == HudSprites.Coin ? "COINS" : "RUBIES"), 34, 0, 174, UiPalette.Cream, 3);
        UiKit.Sprite(page, "Picture", icon, 104, 104, 0, 82, Color.white, 3);
        var dialog = go.AddComponent<T>();
        var text = UiKit.Label(page, "Offer", "", 28, 0, 2, UiPalette.Ink, 3, UIPivot.Center, UILabelEffect.None);
        // The offer text changes at run time, so a long one is shrunk into the 480 by 70 box set
        // below, which keeps it clear of the picture and the button.
        text.overflowMethod = UILabelOverflow.ShrinkContent;
        text.alignment = UITextAlignment.Center;
        text.SetDimensions(480, 70);
        dialog.videoLabel = text;
        // Shares its centre, 0, -86, with the "no videos" note. Both are stored as whole objects
        // so the dialog can show one and hide the other; with both on they would overlap.
        dialog.videoButton = MenuKit.TextButton(page, "VideoButton", "WATCH VIDEO", 300, 84, 0, -86, UiPalette.ButtonGreen, go, nameof(OfferwallDialogBase.VideoClicked), 4, out _, 30).gameObject;
        var none = UiKit.Label(page, "NoOffers", "No videos right now.\nTry again later.", 26, 0, -86, UiPalette.WoodDark, 3, UIPivot.Center, UILabelEffect.None);
        none.alignment = UITextAlignment.Center;
        dialog.noOffersLabel = none.gameObject;
        dialog.offerButton = MenuKit.TextButton(page, "OfferButton", "MORE OFFERS", 200, 56, -150, -160, UiPalette.ButtonBlue, go, nameof(OfferwallDialogBase.OfferClicked), 4, out _, 22).gameObject;
        MenuKit.TextButton(page, "CloseButton", "CLOSE", 200, 56, 150, -160, UiPalette.ButtonRed, go, nameof(OfferwallDialogBase.CloseClicked), 4, out _, 22);
        return dialog;
    }

    /// <summary>The video offers: the in-game pair under the HUD's counters (each shows 5 s a run), and
    /// the main menu's pair under its counters (always there).</summary>
    private static void BuildOffers(HudDisplay hud, Menu menu, CoinOfferwallDialog coinDialog, GemOfferwallDialog gemDialog)
    {
        var inGame = UiKit.Anchor(hud.transform, "OfferCorner", UIAnchor.Side.TopRight, -18, -140).transform;
        // The menu keeps only the in-game pair. The main menu's pair below is built with isMenu
        // true and its return values are dropped, as the object tree holds it.
        menu.coinMultiplier = Coin(inGame, false, coinDialog);
        menu.gemReward = Gem(inGame, false, gemDialog);
        // A menu without a live root still gets the in-game offers.
        if (IsAlive(menu.mainMenuRoot))
        {
            var onMenu = UiKit.Anchor(menu.mainMenuRoot!.transform, "OfferCorner", UIAnchor.Side.TopRight, -18, -140).transform;
            Coin(onMenu, true, coinDialog);
            Gem(onMenu, true, gemDialog);
        }
    }

    /// <summary>
    /// Builds the coin offer: a "5X" pill, a countdown and the behaviour that drives them. The
    /// isMenu flag is the only thing that tells the main menu's copy from the in-game one.
    /// </summary>
    private static CoinMultiplier Coin(Transform corner, bool isMenu, CoinOfferwallDialog dialog)
    {
        var go = UiKit.Node("CoinMultiplier", corner);
        // Inactive until the fields are assigned, so the offer's start-up code finds its button,
        // labels, flag and dialog in place.
        go.SetActive(false);
        var offer = go.AddComponent<CoinMultiplier>();
        var button = OfferButton(go.transform, "EarnMore", HudSprites.Coin, "5X", 0, go, nameof(CoinMultiplier.EarnCoins), out var label);
        // Lies within the pill's area but is its sibling, not its child, so it can stay visible
        // when the pill is hidden.
        var countdown = UiKit.Label(go.transform, "Countdown", "", 24, -105, -30, UiPalette.Gold, 6);
        countdown.alignment = UITextAlignment.Center;
        (offer.earnMore, offer.buttonLabel, offer.label, offer.isMenu, offer.offerwallDialog) = (button, label, countdown, isMenu, dialog);
        go.SetActive(true);
        return offer;
    }

    /// <summary>
    /// The ruby counterpart of the coin offer, built in the same order but without a countdown
    /// label.
    /// </summary>
    private static GemReward Gem(Transform corner, bool isMenu, GemOfferwallDialog dialog)
    {
        // The coin pill above is 62 high, so -74 leaves a gap of 12 between them.
        var go = UiKit.Node("GemReward", corner, 0, -74);
        go.SetActive(false);
        var offer = go.AddComponent<GemReward>();
        var button = OfferButton(go.transform, "EarnMore", HudSprites.Gem, "+2", 0, go, nameof(GemReward.EarnGems), out var label);
        (offer.earnMore, offer.buttonLabel, offer.isMenu, offer.offerwallDialog) = (button, label, isMenu, dialog);
        go.SetActive(true);
        return offer;
    }

    /// <summary>A pill with the currency, what the video gives and a green "FREE" tag.</summary>
    private static GameObject OfferButton(Transform parent, string name, string icon, string gives, float y, GameObject receiver, string handler, out UILabel tag)
    {
        // The pivot is the top right corner, so the children's offsets are negative in both
        // directions, and -31 is the middle of the 62 height. Changing the pivot would throw all
        // of them off the pill.
        var back = UiKit.Sliced(parent, name, HudSprites.Pill, 240, 62, 0, y, new Color(0.3f, 0.55f, 0.95f), 3, UIPivot.TopRight);
        MenuKit.Clickable(back, receiver, handler);
        var b = back.transform;
        UiKit.Sprite(b, "Play", MenuSprites.Play, 28, 28, -214, -31, Color.white, 4);
        UiKit.Sprite(b, "Icon", icon, 44, 44, -174, -31, Color.white, 4);
        UiKit.Label(b, "Gives", gives, 24, -126, -31, Color.white, 5);
        var plate = UiKit.Sliced(b, "Tag", HudSprites.BigButton, 84, 42, -50, -31, UiPalette.ButtonGreen, 5);
        // Passed out so that the caller can store it as the offer's buttonLabel, which lets the
        // offer change the word later.
        tag = UiKit.Label(plate.transform, "Label", "FREE", 22, 0, 2, Color.white, 6);
        return back.gameObject;
    }

    /// <summary>The bank at the main menu's left edge, above its buttons: earn coins, earn rubies and
    /// ruby to coins.</summary>
    private static void BuildBank(Menu menu, CoinOfferwallDialog coinDialog, GemOfferwallDialog gemDialog)
    {
        // The bank exists only on the main menu, so without a live root there is nothing to attach
        // it to.
        if (!IsAlive(menu.mainMenuRoot)) return;
        var corner = UiKit.Anchor(menu.mainMenuRoot!.transform, "BankCorner", UIAnchor.Side.Left, 18, 30).transform;
        var go = UiKit.Node("Bank", corner);
        // Off until all three buttons are in place, so they start together with the dialogs
        // already set on the panel.
        go.SetActive(false);
        go.AddComponent<PanelActiveUtil>();
        var bank = go.AddComponent<BankPanel>();
        (bank.coinDialog, bank.gemDialog) = (coinDialog, gemDialog);
        // Rows are 60 high and placed 66 apart (0, -66, -132), which leaves a gap of 6. The last
        // argument is what gives an otherwise identical button its job.
        Bank(go.transform, bank, "EarnCoins", HudSprites.Coin, 0, "Watch a video: 5X coins", b => b.MakeEarnCoinsButton());
        Bank(go.transform, bank, "EarnRubies", HudSprites.Gem, -66, "Watch a video: 2 rubies", b => b.MakeEarnGemsButton());
        // Gets no fixed description, because the display update at the end of the helper is run
        // for this row.
        Bank(go.transform, bank, "RubyToCoins", HudSprites.Gem, -132, "", b => b.isConvertCoins = true);
        go.SetActive(true);
    }

    /// <summary>
    /// Builds one bank row and lets the role callback decide what it does. The callback runs after
    /// the labels and the panel are assigned, so it may use them.
    /// </summary>
    private static void Bank(Transform parent, BankPanel bank, string name, string icon, float y, string description, Action<IAPButton> role)
    {
        // The pivot is the top left corner here, so x offsets are positive and y offsets negative,
        // the mirror of the offer pills.
        var back = UiKit.Sliced(parent, name, HudSprites.Pill, 300, 60, 0, y, Color.white, 3, UIPivot.TopLeft);
        var button = back.gameObject.AddComponent<IAPButton>();
        MenuKit.Clickable(back, back.gameObject, nameof(IAPButton.OnClick));
        var b = back.transform;
        UiKit.Sprite(b, "Icon", icon, 44, 44, 30, -30, Color.white, 4);
        button.productNameLabel = UiKit.Label(b, "Name", "", 22, 60, -19, Color.white, 5, UIPivot.Left);
        button.productDescriptionLabel = UiKit.Label(b, "Description", description, 16, 60, -43, UiPalette.Cream, 5, UIPivot.Left, UILabelEffect.None);
        // Centred at 258 with a width of 66, so it ends at 291, inside the 300 wide pill.
        var price = UiKit.Sliced(b, "Price", HudSprites.BigButton, 66, 40, 258, -30, UiPalette.ButtonGreen, 5);
        button.productPriceLabel = UiKit.Label(price.transform, "Label", "", 20, 0, 2, Color.white, 6);
        button.iapPanel = bank;
        role(button);
        // The convert role only sets a flag and writes no text, so the row's display is refreshed
        // by hand once the flag is on.
        if (button.isConvertCoins) button.UpdateDisplay();
    }

    /// <summary>
    /// Accepts null as well as a destroyed object, which is why callers can use the menu root with
    /// "!" after it returns true.
    /// </summary>
    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);
}
