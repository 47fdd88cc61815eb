using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The ultimate's block of the HUD, on the left above the weapon in hand (in the strip where swipes do
/// not start): the ultimate button with the selected ultimate's icon under a dark radial cover that
/// sweeps away as the meter fills and a gold glow that pulses once it is full, an arrow on each side to
/// choose the ultimate, and the running timed ultimate's time above it. Beside the weapon in hand, the
/// oil barrel's button with the barrels left.
/// </summary>
public static class UltimateHudContent
{
    public const int ButtonSize = 108;
    public const float ButtonX = 100f;
    public const float ButtonY = 214f;

    /// <summary>Builds the block under the HUD and points the ultimate manager at its widgets.</summary>
    public static void Build(HudDisplay hud, UltimateManager ultimates)
    {
        var corner = UiKit.Anchor(hud.transform, "UltimateBlock", UIAnchor.Side.BottomLeft, 18, 16).transform;
        var glow = UiKit.Sprite(corner, "ReadyGlow", HudSprites.Glow, 190, 190, ButtonX, ButtonY, new Color(1f, 0.82f, 0.3f, 0.9f), 0);
        var throb = UiKit.Tween<TweenScale>(glow.gameObject, 0.55f, Ease.InOutSine, gameTime: false);
        throb.from = Vector3.One;
        throb.to = new Vector3(1.18f, 1.18f, 1f);
        throb.style = WidgetTween.Style.PingPong;
        throb.enabled = true;
        glow.enabled = false;

        var frame = UiKit.Sliced(corner, "UltimateButton", HudSprites.ButtonActive, ButtonSize, ButtonSize, ButtonX, ButtonY, Color.white, 1);
        UiKit.Button(frame, ultimates.UseUltimate);
        var icon = UiKit.Sprite(corner, "UltimateIcon", "WeaponSlot_Nuke", 84, 84, ButtonX, ButtonY + 2, Color.white, 2);
        var cover = UiKit.Sprite(corner, "UltimateCover", HudSprites.Radial, 96, 96, ButtonX, ButtonY, new Color(0.05f, 0.04f, 0.05f, 0.7f), 3,
            UIPivot.Center, UISpriteType.Filled);
        cover.fillDirection = UIFillDirection.Radial360;
        cover.fillAmount = 1f;

        var left = UiKit.Sprite(corner, "UltimateLeft", HudSprites.ArrowLeft, 30, 44, ButtonX - 78f, ButtonY, UiPalette.Gold, 2);
        UiKit.Button(left, ultimates.CycleUltimateBackward);
        var right = UiKit.Sprite(corner, "UltimateRight", HudSprites.ArrowRight, 30, 44, ButtonX + 78f, ButtonY, UiPalette.Gold, 2);
        UiKit.Button(right, ultimates.CycleUltimateForward);

        var timeBack = UiKit.Sliced(corner, "TimerBack", HudSprites.Pill, 118, 44, ButtonX, ButtonY + 84f, Color.white, 1);
        var label = UiKit.Label(corner, "UltimateTime", "00:30", 30, ButtonX, ButtonY + 84f, Color.white, 4);
        label.enabled = false;
        // The backing shows with the label.
        timeBack.gameObject.AddComponent<FollowLabel>().label = label;

        ultimates.ultimateProgressBar = cover;
        ultimates.ultimateIconSprite = icon;
        ultimates.timedUltimateLabel = label;
        ultimates.leftArrow = left.gameObject;
        ultimates.rightArrow = right.gameObject;
        ultimates.readyGlow = glow;

        BuildOilButton(corner);
    }

    /// <summary>The oil barrel's button, right of the weapon in hand: the drum and the barrels left.</summary>
    private static void BuildOilButton(Transform corner)
    {
        var back = UiKit.Sliced(corner, "OilBarrelButton", HudSprites.ButtonInactive, 84, 84, 190f, 48f, Color.white, 1);
        UiKit.Sprite(back.transform, "Icon", "WeaponSlot_OilBarrel", 64, 64, 0f, 4f, Color.white, 2);
        var count = UiKit.Label(back.transform, "Count", "0", 22, 36f, -30f, Color.white, 3, UIPivot.BottomRight);
        back.gameObject.AddComponent<OilBarrelButtonAction>();
        var button = back.gameObject.AddComponent<WeaponButton>();
        button.grenadeType = GrenadeManager.GrenadeType.OilBarrel;
        button.consumableType = ConsumableType.OilBarrel;
        button.numLeftLabel = count;
        UiKit.Button(back, button.OnClick);
    }
}

/// <summary>Shows its widget exactly while a label is shown (the timer's backing).</summary>
public sealed class FollowLabel : Behaviour
{
    public UILabel? label;
    private UIWidget? widget;

    protected override void Awake() => widget = GetComponent<UIWidget>();

    protected override void LateUpdate()
    {
        if (widget is null) return;
        bool on = IsAlive(label) && label!.enabled;
        if (widget.enabled != on) widget.enabled = on;
    }
}
