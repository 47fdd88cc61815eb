using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The weapon bar at the bottom right: a clipped, sideways-scrolling row of weapon buttons between
/// two arrows. Each button shows its weapon's icon, the ammunition left, the reload radial, and for
/// the weapons bought with gems a lock and a "new" badge.
/// </summary>
public static class WeaponBarContent
{
    public const int Cell = 92;
    public const int ButtonSize = 84;
    public const int ViewWidth = 322;
    public const int ViewHeight = 104;

    /// <summary>The weapons the bar offers, in order, with their ammunition and whether they are bought with gems.</summary>
    public static readonly (GrenadeType type, ConsumableType ammo, bool premium)[] Weapons =
    [
        (GrenadeType.Rock, ConsumableType.None, false),
        (GrenadeType.TNT, ConsumableType.TNTs, false),
        (GrenadeType.Grenade, ConsumableType.Grenades, false),
        (GrenadeType.Bomb, ConsumableType.Bombs, false),
        (GrenadeType.Molotov, ConsumableType.Molotovs, false),
        (GrenadeType.Haybale, ConsumableType.Haybale, false),
        (GrenadeType.Wrench, ConsumableType.Wrenches, false),
        (GrenadeType.Plunger, ConsumableType.Plunger, true),
        (GrenadeType.Darts, ConsumableType.Darts, true),
        (GrenadeType.NinjaStar, ConsumableType.NinjaStar, true),
        (GrenadeType.FlameBale, ConsumableType.FlameBale, true),
        (GrenadeType.Nuke, ConsumableType.Nukes, true),
    ];

    public static HudWeaponScroller Build(Transform parent, HudDisplay hud)
    {
        var corner = UiKit.Anchor(parent, "BottomRight", UIAnchor.Side.BottomRight, -18, 14).transform;
        var back = UiKit.Sliced(corner, "BarBack", HudSprites.Pill, ViewWidth + 100, ViewHeight + 8, 0, 0, Color.white, 0, UIPivot.BottomRight);
        float centreX = -(ViewWidth / 2f) - 50f, centreY = (ViewHeight / 2f) + 4f;

        var view = UiKit.Node("WeaponScroller", corner, centreX, centreY);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 2;
        panel.clipping = UIClipping.SoftClip;
        panel.clipSoftness = new Vector2(14f, 0f);
        panel.baseClipRegion = new Vector4(0f, 0f, ViewWidth, ViewHeight);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Horizontal;
        scroll.restrictWithinPanel = false;
        var scroller = view.AddComponent<HudWeaponScroller>();
        // Between the buttons the bar's backing takes the drag.
        back.gameObject.AddComponent<UIHitArea>();
        back.gameObject.AddComponent<UIDragScrollView>().scrollView = scroll;

        var grid = UiKit.Node("Grid", view.transform).AddComponent<UIGrid>();
        grid.cellWidth = Cell;
        grid.cellHeight = ViewHeight;
        grid.pivot = UIPivot.Center;
        var centre = grid.gameObject.AddComponent<UICenterOnChild>();
        centre.springStrength = 10f;
        for (int i = 0; i < Weapons.Length; i++)
        {
            var (type, ammo, premium) = Weapons[i];
            WeaponButton(grid.transform, i, type, ammo, premium);
        }

        var left = UiKit.Sprite(corner, "ScrollLeft", HudSprites.ArrowLeft, 34, 46, -(ViewWidth + 78), centreY, UiPalette.Gold, 3);
        UiKit.Button(left, scroller.ScrollLeft);
        var right = UiKit.Sprite(corner, "ScrollRight", HudSprites.ArrowRight, 34, 46, -24, centreY, UiPalette.Gold, 3);
        UiKit.Button(right, scroller.ScrollRight);

        hud.weaponScroller = scroller;
        return scroller;
    }

    /// <summary>A weapon's button in a scrolling row: its frame (inactive look), the button for the kind
    /// and its ammunition, the click and the drag that scrolls the row.</summary>
    internal static (UISprite back, WeaponButtonNew button) NewWeaponButton(Transform grid, string name, int size, float x, GrenadeType type, ConsumableType ammo)
    {
        var back = UiKit.Sliced(grid, name, HudSprites.ButtonInactive, size, size, x, 0, Color.white, 1);
        var button = back.gameObject.AddComponent<WeaponButtonNew>();
        button.grenadeType = type;
        button.consumableType = ammo;
        button.hideAmmoDisplay = false;
        button.backgroundSprite = back;
        button.activeBackgroundSprite = HudSprites.ButtonActive;
        button.inactiveBackgroundSprite = HudSprites.ButtonInactive;
        UiKit.Button(back, button.WeaponClicked);
        back.gameObject.AddComponent<UIDragScrollView>();
        return (back, button);
    }

    private static void WeaponButton(Transform grid, int index, GrenadeType type, ConsumableType ammo, bool premium)
    {
        var (back, button) = NewWeaponButton(grid, "Weapon_" + GrenadeManager.NameOf(type), ButtonSize, index * Cell, type, ammo);

        // The count is the button's first label: the button takes it as its ammunition label.
        UiKit.Label(back.transform, "Count", "", 22, 36, -30, Color.white, 6, UIPivot.BottomRight);
        UiKit.Sprite(back.transform, "Icon", GrenadeManager.IconFor(type), 64, 64, 0, 4, Color.white, 2);
        var radial = UiKit.Sprite(back.transform, "Reload", HudSprites.Radial, 74, 74, 0, 0, new Color(0.05f, 0.04f, 0.04f, 0.62f), 4, UIPivot.Center, UISpriteType.Filled);
        radial.fillDirection = UIFillDirection.Radial360;
        radial.enabled = false;
        button.reloadRadialSprite = radial;
        if (!premium) return;
        button.lockSprite = UiKit.Sprite(back.transform, "Lock", HudSprites.Lock, 34, 34, 28, 28, Color.white, 7);
        button.newSprite = UiKit.Sprite(back.transform, "New", HudSprites.NewBadge, 46, 27, -22, 34, Color.white, 8);
    }
}
