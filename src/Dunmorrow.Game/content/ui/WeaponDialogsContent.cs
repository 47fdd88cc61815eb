using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The in-game weapon screens under the interface root: the weapon selection that slides up over the
/// frozen run (its snapping weapon list between two arrows, the centred weapon's name and text, its
/// ammunition row or its unlock, its upgrade panel, SELECT or cancel), the power-up selection, the two
/// weapon announcements with their star rows and rays, the refund dialog and the crate of the crate
/// reward. The current-weapon frame of the HUD opens the selection.
/// </summary>
public static partial class WeaponDialogsContent
{
    public const int SelectDepth = 70;
    public const int AnnouncementDepth = 75;
    public const int RefundDepth = 77;

    public static void Build(Transform root, HudDisplay hud)
    {
        BuildSelectDialog(root);
        // Nothing opens the power-up selection; it is there for those that ask whether it shows.
        var powerups = DialogRoot(root, "PowerupSelectDialog", SelectDepth);
        powerups.AddComponent<PowerupSelectDialog>();
        powerups.SetActive(true);
        BuildLevelDialog(root);
        BuildEarnedDialog(root);
        BuildRefundDialog(root);
        BuildPopupCrate();
        BuildCratePopupIcon(hud);
        // The current weapon's frame is the left toolbox: a tap opens the selection on that weapon.
        if (hud.currentWeaponSprite is { } weapon) UiKit.Button(weapon, hud.LeftToolBox);
    }

    /// <summary>A dialog's own root: hidden, on its panel depth, over a full-screen shade that takes every touch.</summary>
    private static GameObject DialogRoot(Transform parent, string name, int depth, float shadeAlpha = 0.6f)
    {
        var go = UiKit.Node(name, parent);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = depth;
        go.AddComponent<AudioSource>().playOnAwake = false;
        var shade = UiKit.FullScreen(UiKit.Sprite(go.transform, "Shade", HudSprites.White, 1280, 720, 0, 0, new Color(0.03f, 0.02f, 0.02f, shadeAlpha), 0));
        shade.gameObject.AddComponent<UIInputBlocker>();
        shade.gameObject.AddComponent<UIHitArea>();
        return go;
    }

    /// <summary>The wooden frame with its title plate; returns the frame and the title label.</summary>
    private static Transform Frame(Transform parent, int w, int h, float y, out UILabel title)
    {
        var page = UiKit.Sliced(parent, "Frame", HudSprites.DialogFrame, w, h, 0, y, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 420, 70, 0, (h / 2f) - 6f, Color.white, 2);
        title = UiKit.Label(page, "Title", "", 34, 0, (h / 2f) - 6f, UiPalette.Cream, 3);
        return page;
    }

    private static UILabel Wrapped(Transform parent, string name, int size, float x, float y, int w, int h, Color color, int depth)
    {
        var l = UiKit.Label(parent, name, "", size, x, y, color, depth, UIPivot.Center, UILabelEffect.None);
        l.overflowMethod = UILabelOverflow.ShrinkContent;
        l.alignment = UITextAlignment.Center;
        l.SetDimensions(w, h);
        return l;
    }

    private static GameObject Button(Transform parent, string name, string text, int w, int h, float x, float y, Color colour, GameObject receiver, string handler, int depth, int fontSize = 30)
        => MenuKit.TextButton(parent, name, text, w, h, x, y, colour, receiver, handler, depth, out _, fontSize).gameObject;
}
