/*
 * Builds three dialogs in code: the weapon level announcement, the earned item announcement and
 * the refund notice. Each build method takes an inactive root from DialogRoot, puts a frame and
 * widgets on it, and stores the widgets the dialog works with in its component's fields. Turning
 * the root on comes last, so the component is not active while those fields are still empty.
 * Labels start with empty text, and their content is left to the dialog components. Positions
 * count from the centre of the parent with y upwards, so half the frame's width or height gives an
 * edge.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class WeaponDialogsContent
{
    public const int LevelWidth = 820;
    public const int LevelHeight = 620;
    public const int RowHeight = 62;

    public static readonly Color BarColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color StarGold = new(1f, 0.84f, 0.22f, 1f);

    private static void BuildLevelDialog(Transform root)
    {
        var go = DialogRoot(root, "WeaponLevelDialog", AnnouncementDepth);
        var page = Frame(go.transform, LevelWidth, LevelHeight, 0, out var title);
        var dialog = go.AddComponent<WeaponLevelDialog>();
        dialog.titleLabel = title;
        dialog.audioSource = go.GetComponent<AudioSource>();

        // The icon over two turning ray fans, the subtitle beside it.
        var iconAt = new Vector2(-(LevelWidth / 2f) + 120f, (LevelHeight / 2f) - 120f);
        // Both fans share the icon's centre and turn opposite ways: 0.08 turns a second is one
        // turn in 12.5 seconds, and -0.13 is one in about 7.7.
        var rays1 = Rays(page, "Rays1", iconAt, 230, new Color(1f, 0.86f, 0.35f, 0.55f), 0.08f);
        var rays2 = Rays(page, "Rays2", iconAt, 180, new Color(1f, 0.95f, 0.7f, 0.5f), -0.13f);
        dialog.raysSpin1 = rays1;
        dialog.raysSpin2 = rays2;
        dialog.weaponIcon = UiKit.Sprite(page, "Icon", "WeaponSlot_Rock", 96, 96, iconAt.X, iconAt.Y, Color.white, 4);
        dialog.subTitle = UiKit.Label(page, "Subtitle", "", 46, 70, (LevelHeight / 2f) - 92f, UiPalette.Gold, 4);
        dialog.BodyLabel = Wrapped(page, "Body", 24, 70, (LevelHeight / 2f) - 160f, 560, 64, UiPalette.Ink, 4);

        float firstRow = 58f;
        // Rows step down by 62 + 8 = 70, so four rows centre at 58, -12, -82 and -152. The fourth
        // ends at -183 and the OK button's top is at -210, so a fifth row would run into the
        // button.
        for (int n = 1; n <= WeaponLevelDialog.Levels; n++) LevelRow(page, dialog, n, firstRow - (n - 1) * (RowHeight + 8));

        dialog.OkButton = Button(page, "OkButton", "OK", 220, 76, 0, -(LevelHeight / 2f) + 62f, UiPalette.ButtonBlue, go, "OkClicked", 6, 32);
        go.SetActive(true);
    }

    /// <summary>A fan of rays (a soft glow with eight thin beams) that turns while the spinner is on.</summary>
    private static UISpinner Rays(Transform page, string name, Vector2 at, int size, Color color, float turns)
    {
        var fan = UiKit.Node(name, page, at.X, at.Y);
        UiKit.Sprite(fan.transform, "Glow", HudSprites.Glow, size, size, 0, 0, color, 2);
        // A beam is as long as the fan is wide and passes through its centre, so it shows on both
        // sides: four beams at 0, 45, 90 and 135 degrees look like eight rays.
        for (int i = 0; i < 4; i++)
        {
            var beam = UiKit.Sprite(fan.transform, "Beam" + i, HudSprites.White, 14, size, 0, 0, new Color(color.r, color.g, color.b, color.a * 0.6f), 3);
            beam.transform.localRotation = QuaternionExt.Euler(new Vector3(0f, 0f, i * 45f));
        }
        var spin = fan.AddComponent<UISpinner>();
        spin.rotationsPerSecond = new Vector3(0f, 0f, turns);
        // The fan is built at rest. It turns only once the holder of the returned spinner enables
        // it.
        spin.enabled = false;
        return spin;
    }

    /// <summary>One level row: "LEVEL n", its two bars, its n stars and the level's text.</summary>
    private static void LevelRow(Transform page, WeaponLevelDialog dialog, int n, float y)
    {
        // The whole row hangs from this node, so it can be moved or hidden as one, and the offsets
        // below count from the row's centre.
        var group = UiKit.Node("Level" + n, page, 0, y);
        UiKit.Sliced(group.transform, "Back", HudSprites.Pill, LevelWidth - 80, RowHeight, 0, 0, new Color(1f, 1f, 1f, 0.55f), 2);
        UiKit.Label(group.transform, "Caption", "LEVEL " + n, 22, -(LevelWidth / 2f) + 90f, 0, UiPalette.Cream, 4);
        var bar = UiKit.Sprite(group.transform, "Bar", HudSprites.White, 8, RowHeight - 14, -(LevelWidth / 2f) + 156f, 0, BarColor, 3);
        var bar2 = UiKit.Sprite(group.transform, "Bar2", HudSprites.White, LevelWidth - 80, 6, 0, -(RowHeight / 2f) + 3f, BarColor, 3);
        var stars = new UISprite[n];
        for (int i = 0; i < n; i++)
        {
            // With n = 4 the stars centre at -220, -182, -144 and -106. The last one ends at -89,
            // short of the description's left edge at -60.
            float x = -(LevelWidth / 2f) + 190f + i * 38f;
            // The dark slot at depth 3 lies under the gold star at depth 5, and only the gold
            // stars go into the array. Hiding one of those leaves its empty slot in view.
            UiKit.Sprite(group.transform, "StarSlot" + i, HudSprites.Star, 34, 34, x, 0, new Color(0f, 0f, 0f, 0.35f), 3);
            stars[i] = UiKit.Sprite(group.transform, "Star" + i, HudSprites.Star, 34, 34, x, 0, StarGold, 5);
        }
        var desc = UiKit.Label(group.transform, "Description", "", 19, -(LevelWidth / 2f) + 350f, 0, UiPalette.Cream, 4, UIPivot.Left, UILabelEffect.Outline, 1.5f);
        // Shrinking keeps the label in the box set next, 410 by 54, so a long text gets smaller
        // instead of running past the row.
        desc.overflowMethod = UILabelOverflow.ShrinkContent;
        desc.SetDimensions(LevelWidth - 410, RowHeight - 8);
        // The dialog has separate fields for each level, so the row number picks the set. The
        // default case serves level 4, and a higher number would overwrite that level's fields.
        switch (n)
        {
            case 1: dialog.lvl1Group = group; dialog.lvl1Bar = bar; dialog.lvl1Bar2 = bar2; dialog.lvl1StarFilled = stars; dialog.level1Desc = desc; break;
            case 2: dialog.lvl2Group = group; dialog.lvl2Bar = bar; dialog.lvl2Bar2 = bar2; dialog.lvl2StarsFilled = stars; dialog.level2Desc = desc; break;
            case 3: dialog.lvl3Group = group; dialog.lvl3Bar = bar; dialog.lvl3Bar2 = bar2; dialog.lvl3StarsFilled = stars; dialog.level3Desc = desc; break;
            default: dialog.lvl4Group = group; dialog.lvl4Bar = bar; dialog.lvl4Bar2 = bar2; dialog.lvl4StarsFilled = stars; dialog.level4Desc = desc; break;
        }
    }

    private static void BuildEarnedDialog(Transform root)
    {
        var go = DialogRoot(root, "EarnedItemDialog", AnnouncementDepth);
        var page = Frame(go.transform, 660, 440, 0, out var title);
        var dialog = go.AddComponent<EarnedItemDialog>();
        dialog.titleLabel = title;
        dialog.audioSource = go.GetComponent<AudioSource>();
        UiKit.Sprite(page, "Glow", HudSprites.Glow, 220, 220, 0, 86, new Color(1f, 0.86f, 0.35f, 0.6f), 2);
        dialog.weaponIcon = UiKit.Sprite(page, "Icon", "WeaponSlot_Rock", 110, 110, 0, 86, Color.white, 4);
        dialog.subTitle = UiKit.Label(page, "Subtitle", "", 40, 0, 150, UiPalette.Gold, 5);
        // The body spans 19 down to -91, which keeps it between the icon's lower edge at 31 and
        // the button's top at -120.
        dialog.BodyLabel = Wrapped(page, "Body", 25, 0, -36, 560, 110, UiPalette.Ink, 4);
        dialog.OkButton = Button(page, "OkButton", "OK", 220, 76, 0, -(440 / 2f) + 62f, UiPalette.ButtonBlue, go, "OkClicked", 6, 32);
        go.SetActive(true);
    }

    private static void BuildRefundDialog(Transform root)
    {
        // RefundDepth is above AnnouncementDepth, so a refund notice draws over an announcement
        // that is still open.
        var go = DialogRoot(root, "UnifiedRefundDialog", RefundDepth);
        var page = Frame(go.transform, 680, 440, 0, out var title);
        var dialog = go.AddComponent<UnifiedRefundDialog>();
        dialog.titleLabel = title;
        dialog.BodyLabel = Wrapped(page, "Body", 25, 0, 70, 580, 130, UiPalette.Ink, 4);
        UiKit.Sliced(page, "RewardBack", HudSprites.Pill, 220, 70, 0, -40, Color.white, 3);
        UiKit.Sprite(page, "Gem", HudSprites.Gem, 58, 58, -60, -40, Color.white, 4);
        // The left pivot makes the number grow to the right, away from the gem, whose right edge
        // is at -31.
        dialog.gemLabel = UiKit.Label(page, "Reward", "", 38, -20, -40, Color.white, 5, UIPivot.Left);
        dialog.OkButton = Button(page, "OkButton", "OK", 220, 76, 0, -(440 / 2f) + 62f, UiPalette.ButtonBlue, go, "OkClicked", 6, 32);
        go.SetActive(true);
    }
}
