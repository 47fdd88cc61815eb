using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The game scene's interface: an interface root on the "UI" layer that shows 720 interface pixels
/// in height on any window, the heads-up display under it (every block anchored to its corner or
/// edge, so a 4:3 window brings them closer and a 21:9 one spreads them out), its popups, the
/// shared message dialog above it all, and the marks of the focused and the hovered control.
/// </summary>
public static partial class HudContent
{
    public const int VirtualHeight = 720;

    // Panel depths: the HUD, the floating popups over it, the backdrops, then the dialogs.
    private const int HudDepth = 0;
    private const int PopupDepth = 10;
    private const int BackdropDepth = 40;
    private const int DialogDepth = 100;

    /// <summary>Builds the interface root with the HUD and the message dialog; returns the HUD.</summary>
    public static HudDisplay Build()
    {
        var rootGo = new GameObject("UI Root") { layer = UiKit.Layer };
        var root = rootGo.AddComponent<UIRoot>();
        root.scalingStyle = UIScaling.FixedHeight;
        root.manualHeight = VirtualHeight;
        rootGo.AddComponent<UIPanel>().depth = HudDepth;
        var hud = BuildHud(root);
        DialogContent.Build(root.transform, DialogDepth);
        WeaponDialogsContent.Build(root.transform, hud);
        FocusMarks.Build(root.transform);
        return hud;
    }

    private static HudDisplay BuildHud(UIRoot root)
    {
        // The HUD component goes on last, once every widget it points at exists.
        var go = UiKit.Node("Hud", root.transform);
        go.SetActive(false);
        var hud = go.AddComponent<HudDisplay>();
        BuildHealth(go.transform, hud);
        BuildWave(go.transform, hud);
        BuildCurrency(go.transform, hud);
        var bottom = UiKit.Node("Bottom", go.transform);
        BuildCurrentWeapon(bottom.transform, hud);
        WeaponBarContent.Build(bottom.transform, hud);
        hud.bottomHudTween = BottomSlide(bottom);
        BuildOverlays(go.transform, hud);
        BuildPopups(go.transform, hud);
        hud.hudCamera = root.uiCamera;
        go.SetActive(true);
        return hud;
    }

    /// <summary>The bottom bar (current weapon and weapon bar) slides down off the screen at a game over
    /// and back up when play starts again, on real time (the reward wheel freezes game time). At rest its
    /// corners keep their anchors; they are off while it moves and on again once it is back up.</summary>
    private static TweenWithAnchors BottomSlide(GameObject bottom)
    {
        var slide = UiKit.Tween<TweenPosition>(bottom, 0.35f, Ease.OutQuad, gameTime: false);
        slide.from = new Vector3(0f, -BottomSlideDistance, 0f);
        slide.to = Vector3.Zero;
        slide.tweenFactor = 1f;
        var anchors = bottom.AddComponent<TweenWithAnchors>();
        anchors.startAnchorsDisabled = false;
        var corners = new List<UIAnchor>();
        for (int i = 0; i < bottom.transform.childCount; i++)
            if (bottom.transform.GetChild(i).GetComponent<UIAnchor>() is { } corner) corners.Add(corner);
        anchors.childAnchors = corners.ToArray();
        slide.AddOnFinished(() =>
        {
            if (slide.isForward) anchors.TweenInFinished();
        });
        return anchors;
    }

    private const float BottomSlideDistance = 260f;

    private static UIPanel Panel(Transform parent, string name, int depth)
    {
        var p = UiKit.Node(name, parent).AddComponent<UIPanel>();
        p.depth = depth;
        return p;
    }
}
