/*
 * Builds the corner and top-edge blocks of the heads-up display. Each block method hangs an anchor
 * under its parent, places widgets relative to it, and stores in the HudDisplay fields those the
 * display needs to reach later. BuildHud calls them while the Hud node is inactive, so these
 * references are set before the node is switched on. BuildHealth also adds the repair control,
 * which keeps its wiring on its own button and leaves the HudDisplay alone; BuildCurrency makes
 * both its pills through Counter.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

public static partial class HudContent
{
    /// <summary>Top left: the heart, the health bar and "current / maximum" on it.</summary>
    private static void BuildHealth(Transform parent, HudDisplay hud)
    {
        var corner = UiKit.Anchor(parent, "TopLeft", UIAnchor.Side.TopLeft, 18, -14).transform;
        UiKit.Sliced(corner, "HealthBack", HudSprites.Pill, 330, 70, 0, 0, Color.white, 0, UIPivot.TopLeft);
        var back = UiKit.Sliced(corner, "HealthBar", HudSprites.BarBack, 232, 32, 82, -35, Color.white, 1, UIPivot.Left);
        // The fill is 8 pixels smaller than the bar each way and starts 4 in from the left,
        // leaving an even 4-pixel rim. Keep this in step if the bar is resized. Its starting
        // colour comes from HudHitFlash, which is handed the same fill below.
        var fill = UiKit.Sliced(back.transform, "Fill", HudSprites.BarFill, 224, 24, 4, 0, HudHitFlash.Healthy, 2, UIPivot.Left);
        var bar = back.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.backgroundWidget = back;
        var heart = UiKit.Sprite(corner, "Heart", HudSprites.Heart, 68, 68, 42, -35, Color.white, 3);
        // Runs on real time, so the punch plays out even while game time is frozen.
        var punch = UiKit.Tween<TweenScale>(heart.gameObject, 0.35f, Ease.OutBack, gameTime: false);
        punch.from = new Vector3(1.45f, 1.45f, 1f);
        punch.to = Vector3.One;
        // The bar's origin is its left edge, so x 116 is the middle of its 232 pixels.
        var text = UiKit.Label(back.transform, "HealthText", "100 / 100", 22, 116, 0, Color.white, 4);

        var meter = corner.gameObject.AddComponent<HeartHealthMeter>();
        meter.healthFill = bar;
        meter.healthLabel = text;
        hud.healthMeter = meter;
        BuildRepair(corner);

        // A hit flashes the screen's edges red; the flash sits under the popups, over the play field.
        var edges = UiKit.FullScreen(UiKit.Sliced(parent, "HitFlash", HudSprites.Vignette, 1280, 720, 0, 0, Color.white, -5));
        // Clear inside its borders: the centre is left out rather than blended over the play field.
        edges.fillCenter = false;
        // Invisible at rest; only the alpha tween, running from 1 to 0, brings the red up and
        // takes it away again.
        edges.alpha = 0f;
        var flash = UiKit.Tween<TweenAlpha>(edges.gameObject, 0.5f, Ease.OutQuad, gameTime: false);
        flash.from = 1f;
        flash.to = 0f;
        var hits = corner.gameObject.AddComponent<HudHitFlash>();
        hits.meter = meter;
        hits.edgeFlash = flash;
        hits.heartPunch = punch;
        hits.fill = fill;
    }

    /// <summary>Under the health bar: the repair control, the repair's picture, "REPAIR" and its price
    /// in coins.</summary>
    private static void BuildRepair(Transform corner)
    {
        // The health pill above is 70 tall, so y -80 leaves a 10-pixel gap under it.
        var back = UiKit.Sliced(corner, "Repair", HudSprites.Pill, 196, 56, 0, -80, Color.white, 0, UIPivot.TopLeft);
        var repair = back.gameObject.AddComponent<RepairButton>();
        // The tap reaches the control as the "OnClick" message; the button only tints the pill.
        back.gameObject.AddComponent<UIHitArea>();
        var press = back.gameObject.AddComponent<UIButton>();
        press.tweenTarget = back.gameObject;
        press.hover = Color.Lerp(back.color, Color.white, 0.25f);
        // Derived from the pill's own colour, so a recoloured pill carries its pressed tint along.
        press.pressed = Color.Lerp(back.color, UiPalette.Ink, 0.25f);
        // The pill hangs from its top left corner, so child positions count right and down from
        // there: y -28 is the middle of its 56 pixels, with the caption at -18 and the price row
        // at -40.
        var b = back.transform;
        UiKit.Sprite(b, "Icon", "RepairIcon", 50, 50, 32, -28, Color.white, 1);
        UiKit.Label(b, "Caption", "REPAIR", 20, 100, -18, UiPalette.Cream, 2);
        UiKit.Sprite(b, "Coin", HudSprites.Coin, 22, 22, 72, -40, Color.white, 1);
        // The coin spans x 61 to 83, so the price starts 5 pixels after it and grows to the right
        // as it gets longer.
        repair.priceLabel = UiKit.Label(b, "Price", "", 20, 88, -40, Color.white, 2, UIPivot.Left);
    }

    /// <summary>Top centre: the wave number, the bears of this wave, the boss bar and the tip line.</summary>
    private static void BuildWave(Transform parent, HudDisplay hud)
    {
        var top = UiKit.Anchor(parent, "Top", UIAnchor.Side.Top, 0, -14).transform;
        UiKit.Sliced(top, "WaveBack", HudSprites.Pill, 250, 84, 0, 0, Color.white, 0, UIPivot.Top);
        UiKit.Sprite(top, "WaveFlag", HudSprites.Wave, 52, 52, -92, -42, Color.white, 1);
        UiKit.Label(top, "WaveCaption", "WAVE", 18, -26, -22, UiPalette.Gold, 2);
        hud.mileWaveLabel = UiKit.Label(top, "WaveNumber", "1", 44, -26, -54, Color.white, 2);
        UiKit.Sprite(top, "BearIcon", HudSprites.Bear, 42, 42, 70, -30, Color.white, 1);
        // Mind the field names: waveLabel holds the bear count, while the wave number above is
        // mileWaveLabel.
        hud.waveLabel = UiKit.Label(top, "BearCount", "0/0", 20, 70, -64, UiPalette.Cream, 2);

        // The bar is set 24 to the right to balance the boss icon on its left end: icon and bar
        // together span about -152 to 154 around the top anchor.
        var boss = UiKit.Sliced(top, "BossBar", HudSprites.BarBack, 260, 30, 24, -112, Color.white, 1);
        // The bar is centred on its origin, so its left edge is at -130; 4 pixels of rim put the
        // fill at -126.
        var bossFill = UiKit.Sliced(boss.transform, "Fill", HudSprites.BarFill, 252, 22, -126, 0, UiPalette.BossPurple, 2, UIPivot.Left);
        UiKit.Sprite(boss.transform, "BossIcon", HudSprites.Boss, 56, 56, -148, 2, Color.white, 3);
        var bossBar = boss.gameObject.AddComponent<UIProgressBar>();
        bossBar.foregroundWidget = bossFill;
        bossBar.backgroundWidget = boss;
        hud.bossBearHealthBar = bossBar;
        boss.gameObject.SetActive(false);

        var tip = UiKit.Label(top, "Tip", "", 24, 0, -160, UiPalette.Cream, 5);
        var slide = UiKit.Tween<TweenPosition>(tip.gameObject, 0.6f, Ease.OutBounce, gameTime: true);
        // Starts above the anchor, which itself sits 14 below the screen's top edge, so the tip
        // drops in from outside the screen. The end point must match the label's own place, y
        // -160.
        slide.from = new Vector3(0, 60, 0);
        slide.to = new Vector3(0, -160, 0);
        hud.tipLabel = tip;
        hud.tipTween = slide;
        tip.gameObject.SetActive(false);
    }

    /// <summary>Top right: the coin and gem counters, with the coin popups rising into them.</summary>
    private static void BuildCurrency(Transform parent, HudDisplay hud)
    {
        var corner = UiKit.Anchor(parent, "TopRight", UIAnchor.Side.TopRight, -18, -14).transform;
        hud.coinsLabel = Counter(corner, "Coins", HudSprites.Coin, 0, out _);
        // Each pill is 56 tall, so -62 leaves 6 pixels between the two. Only the gem pill's object
        // is kept, which lets the HUD address that counter as a whole.
        hud.gemsLabel = Counter(corner, "Gems", HudSprites.Gem, -62, out var gems);
        hud.rubyWidget = gems;
    }

    /// <summary>
    /// Builds one pill with an icon and a count starting at "0", and returns the count's label;
    /// block is the pill's object, parent of both. The pill hangs from its top right corner, hence
    /// the negative x values. The count is pinned at its right end and grows left, with about 133
    /// pixels before it meets the icon at -151.
    /// </summary>
    private static UILabel Counter(Transform corner, string name, string icon, float y, out GameObject block)
    {
        var back = UiKit.Sliced(corner, name, HudSprites.Pill, 210, 56, 0, y, Color.white, 0, UIPivot.TopRight);
        UiKit.Sprite(back.transform, "Icon", icon, 58, 58, -180, -28, Color.white, 1);
        block = back.gameObject;
        return UiKit.Label(back.transform, "Count", "0", 30, -18, -28, Color.white, 2, UIPivot.Right);
    }

    /// <summary>Bottom left: the current weapon's icon and its ammunition.</summary>
    private static void BuildCurrentWeapon(Transform parent, HudDisplay hud)
    {
        // Keep this anchor a direct child of the parent: BottomSlide looks for anchors only among
        // the bottom node's direct children, and one nested deeper would not be in the list that
        // is switched off during the slide.
        var corner = UiKit.Anchor(parent, "BottomLeft", UIAnchor.Side.BottomLeft, 18, 16).transform;
        // Centred on the 124-pixel frame and drawn beneath it, so 23 pixels of glow show on each
        // side.
        UiKit.Sprite(corner, "Glow", HudSprites.Glow, 170, 170, 62, 62, new Color(1f, 0.85f, 0.4f, 0.55f), 0);
        UiKit.Sliced(corner, "Frame", HudSprites.ButtonActive, 124, 124, 0, 0, Color.white, 1, UIPivot.BottomLeft);
        hud.currentWeaponSprite = UiKit.Sprite(corner, "Weapon", "WeaponSlot_Rock", 92, 92, 62, 64, Color.white, 2);
        // Pinned by its bottom right corner 8 pixels inside the frame, so longer counts grow left
        // over the icon.
        var ammo = UiKit.Label(corner, "Ammo", "", 30, 116, 10, Color.white, 3, UIPivot.BottomRight);
        var counter = ammo.gameObject.AddComponent<InventoryLabel>();
        counter.lbl = ammo;
        hud.remainingLabel = counter;
        hud.hideAmmoCounter = false;
        hud.leftToolbox = corner;
    }
}
