/*
 * Lays out one weapon's upgrade panel and stores the widgets that change in the display
 * component's fields. The root's origin is the panel's top left, so x runs right and y runs down
 * as negative numbers. A loop makes the level slots first, then come the next level's text and,
 * along the bottom, the price and the button. Clicking the button calls back into the same
 * display, which owns the purchase.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using static Dunmorrow.Game.Content.UI.UpgradeWidgets;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The widgets of one weapon's upgrade panel (<see cref="GrenadeUpgradeDisplay"/>): four level slots,
/// each a dim track and star outline with a gold ring (the next level) and a gold star (a bought
/// level), the next level's text, the price with a coin and the upgrade button, which buys through
/// the panel. The panel must sit below a <c>PanelActiveUtil</c>.
/// </summary>
public static class GrenadeUpgradeDisplayLayout
{
    /// <summary>
    /// Height is not enforced by a widget; it only places the bottom strip, whose top is at -216 +
    /// 54 = -162.
    /// </summary>
    public const int Width = 400;
    public const int Height = 216;
    private const int Slot = 72;
    private const int ButtonWidth = 176, ButtonHeight = 54;

    public static readonly Color StarColor = new(1f, 0.82f, 0.25f);
    public static readonly Color RingColor = new(1f, 0.66f, 0.2f);
    public static readonly Color ButtonColor = new(0.36f, 0.78f, 0.33f);

    /// <summary>Builds the panel under <paramref name="parent"/> with its top left at <paramref name="at"/>.</summary>
    public static GrenadeUpgradeDisplay Build(UIAtlas atlas, Transform parent, Vector2 at, GrenadeManager.GrenadeType type, int depth)
    {
        var root = new GameObject("GrenadeUpgradeDisplay", parent);
        root.transform.localPosition = new Vector3(at, 0);
        var display = root.AddComponent<GrenadeUpgradeDisplay>();
        display.grenadeType = type;
        display.liveUpdating = true;
        display.showUpgradeButton = true;

        // Four slots of 72 take 288 of the 400, which leaves three gaps of about 37.3 and ends the
        // last slot at the right edge. The literal 4 has to agree with WEAPON_LEVELS: with fewer
        // levels rings[3] below would be out of range, and with more the slots would overrun the
        // width.
        float gap = (Width - 4 * Slot) / 3f;
        var stars = new UISprite?[GrenadeUpgradeManager.WEAPON_LEVELS];
        var rings = new UISprite[GrenadeUpgradeManager.WEAPON_LEVELS];
        for (int i = 0; i < GrenadeUpgradeManager.WEAPON_LEVELS; i++)
        {
            var slot = new GameObject("Level " + (i + 1), root.transform);
            var centre = new Vector2(i * (Slot + gap) + Slot / 2f, -Slot / 2f);
            slot.transform.localPosition = new Vector3(centre, 0);
            // Depths stack each slot: track, then ring and outline, then star, then number.
            Sprite(atlas, "Track", slot.transform, UpgradeAtlas.SlotTrack, Slot, Slot, Vector2.Zero, new Color(0.3f, 0.34f, 0.42f), depth, UIPivot.Center);
            var ring = Sprite(atlas, "Ring", slot.transform, UpgradeAtlas.SlotRing, Slot, Slot, Vector2.Zero, RingColor, depth + 1, UIPivot.Center);
            // A radial fill lets the ring be drawn as a partial arc, so it can show progress and
            // not just on or off.
            ring.type = UISpriteType.Filled;
            ring.fillDirection = UIFillDirection.Radial360;
            rings[i] = ring;
            Sprite(atlas, "Star outline", slot.transform, UpgradeAtlas.StarOutline, 40, 40, Vector2.Zero, new Color(0.42f, 0.46f, 0.55f), depth + 1, UIPivot.Center);
            // Same size and centre as the outline, so hiding the star reveals the outline beneath.
            stars[i] = Sprite(atlas, "Star", slot.transform, UpgradeAtlas.Star, 40, 40, Vector2.Zero, StarColor, depth + 2, UIPivot.Center);
            Label("Number", slot.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15, new Vector2(0, -Slot / 2f - 4), Dim, depth + 3, UIPivot.Top);
        }

        display.filledStars = stars;
        // The display keeps its rings in four separate fields, in level order, while the stars go
        // in as one array.
        display.radialProgress1 = rings[0];
        display.radialProgress2 = rings[1];
        display.radialProgress3 = rings[2];
        display.radialProgress4 = rings[3];

        // Starts empty at y -104, below the slot numbers, and wraps at the panel's full width.
        display.nextLevelDescLabel = WrappedLabel("Next level", root.transform, "", 19, new Vector2(0, -Slot - 32), Width, Soft, depth + 3);

        // Shares its top edge with the button, so price and button read as one row.
        var priceRow = new GameObject("Price", root.transform);
        priceRow.transform.localPosition = new Vector3(0, -Height + ButtonHeight, 0);
        Label("Caption", priceRow.transform, "Price", 16, new Vector2(0, -2), Dim, depth + 3);
        Sprite(atlas, "Coin", priceRow.transform, UpgradeAtlas.Coin, 30, 30, new Vector2(0, -22), Color.white, depth + 2);
        display.unlockLevelPrice = Label("Amount", priceRow.transform, "0", 28, new Vector2(38, -20), Color.white, depth + 4);

        // Placed by its top left corner: x 400 - 176 = 224 brings its right edge flush with the
        // panel's.
        var button = Button(atlas, "Upgrade button", root.transform, "UPGRADE", ButtonWidth, ButtonHeight,
            new Vector2(Width - ButtonWidth, -Height + ButtonHeight), ButtonColor, 22, depth + 2, out _);
        // The lambda captures this display, so each panel's button buys for its own grenadeType.
        button.onClick.Add(() => display.PurchaseUpgrade());
        display.unlockLevelButton = button;
        return display;
    }
}
