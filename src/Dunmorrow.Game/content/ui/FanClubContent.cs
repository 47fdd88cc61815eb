/*
 * Creates the club and gift dialogs as separate widget trees, then connects them to the code that
 * drives them. BuildClub collects the widgets the client needs in a Parts record, and Build copies
 * them into the client's fields. Frame returns each tree inactive; the builder fills it, wires its
 * fields and activates it last, so creation hooks meet a finished dialog. Button clicks go by
 * method name to the dialog's object, and clicks on a row's marks go to the row.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The club dialog and the promo dialog, built under the interface root and handed to the account
/// client and the menu. The club shows the fan code on a dark plate (red for a guest, green for a
/// member) under the welcome line; a guest sees how to link the code and the restore by PIN, a member
/// the inbox, a scrolling list of rows with a gift mark for promos and a delete mark.
/// </summary>
public static class FanClubContent
{
    // Above the menus and their modals, under the shared message box (100), which must show over both.
    public const int ClubDepth = 90;
    /// <summary>
    /// The club's message list has a panel of its own at ClubDepth + 1, which is 91, so the gift
    /// dialog needs at least 92 to cover the rows.
    /// </summary>
    public const int RedeemDepth = 92;

    /// <summary>
    /// The list's height is three times the row height, so three whole rows show at once.
    /// </summary>
    public const int Width = 1000;
    public const int Height = 620;
    public const int ListWidth = 900;
    public const int ListHeight = 300;
    public const int RowHeight = 100;

    /// <summary>The club's web page; a launch setting could replace it.</summary>
    public const string ClubLink = "https://dunmorrow.example.com/club";

    /// <summary>
    /// Either argument may be null, and the dialogs are built all the same. The gift dialog is
    /// handed over only through the client, so without one nothing here keeps a reference to it.
    /// </summary>
    public static FanClubDialog Build(Transform root, FanClubController? client, Menu? menu)
    {
        var dialog = BuildClub(root, out var parts);
        var redeem = BuildRedeem(root);
        if (client is not null)
        {
            client._linkingSection = parts.Linking;
            client._messagesSection = parts.Messages;
            client._restoreSection = parts.Restore;
            client._restoreSaveButton = parts.RestoreButton;
            client._pinInput = parts.Pin;
            client._uiGrid = parts.Grid;
            client._messagesScroll = parts.Scroll;
            client.messageRowTemplate = parts.RowTemplate;
            client._redeemDialog = redeem;
            // Called after the fields above are filled, so the client already holds its sections.
            // The direct SetActive that follows leaves the PIN section hidden whatever state the
            // call left it in.
            client.HideRestoreSection();
            parts.Restore.SetActive(false);
        }
        if (menu is not null) menu.fanClubDialog = dialog;
        return dialog;
    }

    /// <summary>
    /// Takes references to the live widgets out of BuildClub, so that Build can pass them on
    /// without searching the tree by name.
    /// </summary>
    private sealed record Parts(GameObject Linking, GameObject Messages, GameObject Restore, GameObject RestoreButton,
        UIInput Pin, UIGrid Grid, GameObject Scroll, GameObject RowTemplate);

    private static FanClubDialog BuildClub(Transform root, out Parts parts)
    {
        var go = Frame(root, "FanClubDialog", ClubDepth, Width, Height, "FAN CLUB", out var page);
        var dialog = go.AddComponent<FanClubDialog>();
        dialog.link = ClubLink;
        // Relies on Frame naming its label "Title". The ! only quiets the compiler, so a rename
        // there would break this line at run time.
        dialog.titleLabel = page.Find("Title")!.GetComponent<UILabel>();

        dialog.welcomeLabel = UiKit.Label(page, "Welcome", "", 30, 0, 236, UiPalette.GoldDark, 3, effect: UILabelEffect.None);
        UiKit.Label(page, "CodeCaption", "YOUR FAN CODE", 22, 0, 196, UiPalette.Ink, 3, effect: UILabelEffect.None);
        var plate = UiKit.Sliced(page, "CodePlate", MenuSprites.SolidPill, 420, 78, 0, 148, Color.white, 3);
        // Shows dots in the guest colour until a real code is written into the label.
        dialog.codeLabel = UiKit.Label(plate.transform, "Code", "...", 54, 0, 0, FanClubController.GuestColour, 4, effectDistance: 3f);

        // Guests: linking the code, and the restore by PIN.
        var linking = UiKit.Node("LinkingSection", page);
        UiKit.Label(linking.transform, "Line1", "Link this fan code to your account on the club page", 26, 0, 76, UiPalette.Ink, 3, effect: UILabelEffect.None);
        UiKit.Label(linking.transform, "Line2", "to get messages and gifts from the club.", 26, 0, 42, UiPalette.Ink, 3, effect: UILabelEffect.None);
        MenuKit.TextButton(linking.transform, "LinkButton", "OPEN CLUB PAGE", 320, 70, 0, -24, UiPalette.ButtonBlue, go, nameof(FanClubDialog.LinkClicked), 4, out _, 28);

        // A child of the page, not of the linking section, so it is shown and hidden on its own.
        // It covers y -159 to -93, where the PIN prompt and field also sit, so the button and the
        // restore section have to take turns.
        var restoreButton = MenuKit.TextButton(page, "RestoreSaveButton", "RESTORE SAVE", 300, 66, 0, -126, UiPalette.GoldDark, go,
            nameof(FanClubDialog.RestoreSaveClicked), 4, out _, 26).gameObject;
        var restore = UiKit.Node("RestoreSection", page);
        UiKit.Label(restore.transform, "Prompt", "Enter the PIN from the club page:", 24, 0, -100, UiPalette.Ink, 3, effect: UILabelEffect.None);
        var field = UiKit.Sliced(restore.transform, "PinField", HudSprites.BarBack, 260, 60, -150, -154, Color.white, 4);
        field.gameObject.AddComponent<UIHitArea>();
        var pinText = UiKit.Label(field.transform, "Value", "", 32, 0, 0, Color.white, 5);
        var pin = field.gameObject.AddComponent<UIInput>();
        pin.label = pinText;
        pin.validation = UIInput.Validation.Alphanumeric;
        pin.characterLimit = 12;
        pin.defaultText = "PIN";
        MenuKit.TextButton(restore.transform, "RestoreButton", "RESTORE", 190, 62, 90, -154, UiPalette.ButtonGreen, go, nameof(FanClubDialog.RestoreClicked), 4, out _, 26);
        MenuKit.TextButton(restore.transform, "CancelButton", "CANCEL", 170, 62, 290, -154, UiPalette.ButtonRed, go, nameof(FanClubDialog.RestoreCancelClicked), 4, out _, 26);

        // Members: the inbox.
        var messages = UiKit.Node("MessagesSection", page);
        // Centred at y -42 and 300 tall, the list covers -192 to 108, the same area as the linking
        // texts and the restore widgets.
        var scroll = UiKit.Node("MessagesScroll", messages.transform, 0, -42);
        var panel = scroll.AddComponent<UIPanel>();
        // The list needs its own panel to clip rows at its edges, one depth above the dialog's so
        // that it draws over the page.
        panel.depth = ClubDepth + 1;
        panel.clipping = UIClipping.SoftClip;
        panel.clipSoftness = new Vector2(0f, 10f);
        // Centre x and y, then width and height. The softness of 10 applies to the vertical axis
        // only, so rows fade at the top and bottom while the sides stay sharp.
        panel.baseClipRegion = new Vector4(0f, 0f, ListWidth, ListHeight);
        var scrollView = scroll.AddComponent<UIScrollView>();
        scrollView.movement = UIScrollView.Movement.Vertical;
        scrollView.disableDragIfFits = true;
        // Puts the first row's centre at 150 - 50 = 100, so its cell starts exactly at the top of
        // the clip region. Later rows follow in a single column.
        var grid = UiKit.Node("Grid", scroll.transform, 0, (ListHeight / 2f) - (RowHeight / 2f)).AddComponent<UIGrid>();
        grid.maxPerLine = 1;
        grid.cellWidth = ListWidth;
        grid.cellHeight = RowHeight;
        // Each new layout sends the list back to its start, so a shortened list is not left
        // scrolled past its last row.
        grid.onReposition = scrollView.ResetPosition;
        // Parented to the scroll node beside the grid, not inside it, so the grid does not give
        // the template a cell.
        var row = RowTemplate(scroll.transform, scrollView);

        // At y -252 and 66 tall, these buttons reach up to -219 and so stay clear of the list,
        // which ends at -192.
        MenuKit.TextButton(page, "RefreshButton", "REFRESH", 220, 66, -140, -(Height / 2f) + 58, UiPalette.ButtonBlue, go, nameof(FanClubDialog.RefreshClicked), 4, out _, 28);
        MenuKit.TextButton(page, "CloseButton", "CLOSE", 220, 66, 140, -(Height / 2f) + 58, UiPalette.ButtonRed, go, nameof(FanClubDialog.OnCloseClicked), 4, out _, 28);

        // The linking section stays on, so the dialog starts in its guest state. Linking and
        // messages share the same space and must not be visible together.
        messages.SetActive(false);
        restore.SetActive(false);
        parts = new Parts(linking, messages, restore, restoreButton, pin, grid, scroll, row);
        // Built active so that its creation hook runs (and hides it) before anyone shows it.
        go.SetActive(true);
        return dialog;
    }

    /// <summary>One inbox row, kept hidden: a plate with the title and text, a gift for a promo (which opens
    /// it) and a delete mark.</summary>
    private static GameObject RowTemplate(Transform parent, UIScrollView scroll)
    {
        // Ten units smaller than its cell in height and twenty in width, which leaves a gap
        // between neighbouring rows.
        var back = UiKit.Sliced(parent, "MessageRow", MenuSprites.Card, ListWidth - 20, RowHeight - 10, 0, 0, Color.white, 2);
        var row = back.gameObject;
        // Switched off before the message component is added, so the template is not seen or
        // touched and its creation hook does not run.
        row.SetActive(false);
        row.AddComponent<UIHitArea>();
        // The row's hit area catches the touch, so drags that begin on a row have to be forwarded
        // to the scroll view.
        row.AddComponent<UIDragScrollView>().scrollView = scroll;
        var view = row.AddComponent<FanClubMessage>();
        // Left-aligned at -450 + 110 = -340, just right of the gift, which ends at -355.
        view.titleLabel = UiKit.Label(back.transform, "Title", "", 28, -(ListWidth / 2f) + 110, 16, UiPalette.WoodDark, 3, UIPivot.Left, UILabelEffect.None);
        view.contentLabel = UiKit.Label(back.transform, "Content", "", 22, -(ListWidth / 2f) + 110, -18, UiPalette.Ink, 3, UIPivot.Left, UILabelEffect.None);
        view.contentLabel.overflowMethod = UILabelOverflow.ShrinkContent;
        // A width of 640 ends the text at x 300, short of the delete mark, which begins at 366.
        // Longer text shrinks to fit.
        view.contentLabel.SetDimensions(ListWidth - 260, 30);
        view.giftSprite = UiKit.Sprite(back.transform, "Gift", ClubIcons.Gift, 70, 70, -(ListWidth / 2f) + 60, 0, Color.white, 4);
        MenuKit.Clickable(view.giftSprite, row, nameof(FanClubMessage.RedeemClick));
        view.deleteSprite = UiKit.Sprite(back.transform, "Delete", ClubIcons.Delete, 56, 56, (ListWidth / 2f) - 56, 0, Color.white, 4);
        MenuKit.Clickable(view.deleteSprite, row, nameof(FanClubMessage.DeleteClick));
        return row;
    }

    /// <summary>
    /// Follows the same order as the club dialog: fields first, activation last. Its caption goes
    /// into rewardLabel, while the amount has its own numLabel.
    /// </summary>
    private static RedeemDialog BuildRedeem(Transform root)
    {
        var go = Frame(root, "RedeemDialog", RedeemDepth, 640, 470, "GIFT", out var page);
        var dialog = go.AddComponent<RedeemDialog>();
        dialog.titleLabel = page.Find("Title")!.GetComponent<UILabel>();
        dialog.messageLabel = UiKit.Label(page, "Name", "", 34, 0, 150, UiPalette.WoodDark, 3, effect: UILabelEffect.None);
        dialog.contentLabel = UiKit.Label(page, "Description", "", 24, 0, 104, UiPalette.Ink, 3, effect: UILabelEffect.None);
        dialog.contentLabel.overflowMethod = UILabelOverflow.ShrinkContent;
        dialog.contentLabel.SetDimensions(560, 60);
        dialog.rewardLabel = UiKit.Label(page, "RewardCaption", "YOUR REWARD", 22, 0, 48, UiPalette.Ink, 3, effect: UILabelEffect.None);
        var plate = UiKit.Sliced(page, "RewardPlate", MenuSprites.SolidPill, 300, 96, 0, -12, Color.white, 3);
        // Coin and gem occupy the same spot left of the amount, so the dialog should show only the
        // one that matches the reward.
        dialog.coinSprite = UiKit.Sprite(plate.transform, "Coin", HudSprites.Coin, 76, 76, -84, 0, Color.white, 4);
        dialog.gemSprite = UiKit.Sprite(plate.transform, "Gem", HudSprites.Gem, 76, 76, -84, 0, Color.white, 4);
        dialog.numLabel = UiKit.Label(plate.transform, "Amount", "", 48, 34, 0, UiPalette.Gold, 5, effectDistance: 3f);
        dialog.redeemButton = MenuKit.TextButton(page, "RedeemButton", "REDEEM", 220, 70, -130, -112, UiPalette.ButtonGreen, go, nameof(RedeemDialog.RedeemClicked), 4, out _, 30).gameObject;
        // Has the size and position of the redeem button but no click handling. It starts hidden
        // and is meant to be swapped with the button, not shown beside it.
        var redeemed = UiKit.Sliced(page, "RedeemedMarker", HudSprites.BigButton, 220, 70, -130, -112, new Color(0.55f, 0.55f, 0.55f), 4);
        UiKit.Label(redeemed.transform, "Label", "REDEEMED", 28, 0, 3, Color.white, 5);
        dialog.redeemedButton = redeemed.gameObject;
        redeemed.gameObject.SetActive(false);
        MenuKit.TextButton(page, "DeleteButton", "DELETE", 220, 70, 130, -112, UiPalette.ButtonRed, go, nameof(RedeemDialog.DeletedClicked), 4, out _, 30);
        MenuKit.TextButton(page, "CloseButton", "CLOSE", 200, 60, 0, -190, UiPalette.ButtonBlue, go, nameof(RedeemDialog.CloseClicked), 4, out _, 26);
        go.SetActive(true);
        return dialog;
    }

    /// <summary>A wooden frame with a cream page and a title plate over a dimmed screen that takes every touch.</summary>
    private static GameObject Frame(Transform root, string name, int depth, int w, int h, string title, out Transform page)
    {
        // The object is returned inactive, and the caller must activate it once its components and
        // fields are in place. Otherwise the dialog's creation hook never runs.
        var go = UiKit.Node(name, root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = depth;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.6f), 0);
        page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, w, h, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 380, 68, 0, (h / 2f) - 6f, Color.white, 2);
        UiKit.Label(page, "Title", title, 34, 0, (h / 2f) - 6f, UiPalette.Cream, 3);
        return go;
    }
}
