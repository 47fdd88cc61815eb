using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class MenuContent
{
    public const int LevelUpDepth = 92;

    /// <summary>
    /// The level-up announcement and what the menu moves around it: a framed page that pops in over
    /// two slowly turning sunbursts, "Level Up!!" on the title plate, the level reached, the reward
    /// with its coin or gem icon and the YES button. The pause screen's wave block (top), its controls
    /// column (bottom) and its missions board make way while the camera shakes. The missions announce
    /// their levels through it.
    /// </summary>
    private static void BuildLevelUp(Transform root, Menu m, MissionManager? missions)
    {
        var go = UiKit.Node("PlayerLevelDialog", root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = LevelUpDepth;
        go.AddComponent<AudioSource>().playOnAwake = false;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.55f), 0);
        var raysGo = UiKit.Node("Rays", go.transform, 0, 20);
        var rays1 = UiKit.Sprite(raysGo.transform, "Rays1", MenuExtraIcons.Rays, 760, 760, 0, 0, new Color(1f, 0.85f, 0.35f, 0.55f), 1);
        var rays2 = UiKit.Sprite(raysGo.transform, "Rays2", MenuExtraIcons.Rays, 600, 600, 0, 0, new Color(1f, 0.97f, 0.8f, 0.45f), 1);
        var spin1 = rays1.gameObject.AddComponent<UISpinner>();
        spin1.rotationsPerSecond = new Vector3(0f, 0f, 0.04f);
        spin1.enabled = false;
        var spin2 = rays2.gameObject.AddComponent<UISpinner>();
        spin2.rotationsPerSecond = new Vector3(0f, 0f, -0.06f);
        spin2.enabled = false;

        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, 560, 380, 0, 0, Color.white, 2);
        var pageTween = UiKit.Tween<TweenScale>(page.gameObject, 0.35f, Ease.OutBack, gameTime: false);
        pageTween.from = Vector3.Zero;
        pageTween.to = Vector3.One;
        var pt = page.transform;
        UiKit.Sliced(pt, "TitlePlate", HudSprites.DialogHeader, 400, 76, 0, 184, Color.white, 3);
        var title = UiKit.Label(pt, "Title", "", 40, 0, 184, UiPalette.Gold, 4, effectDistance: 3f);
        var titlePop = UiKit.Tween<TweenScale>(title.gameObject, 0.3f, Ease.OutBack, gameTime: false);
        titlePop.from = new Vector3(1.6f, 1.6f, 1f);
        titlePop.to = Vector3.One;
        var body = UiKit.Label(pt, "Body", "", 30, 0, 96, UiPalette.Ink, 4, UIPivot.Center, UILabelEffect.None);
        UiKit.Label(pt, "RewardCaption", "REWARD", 22, 0, 40, UiPalette.WoodDark, 4, UIPivot.Center, UILabelEffect.None);
        var rewardBack = UiKit.Sliced(pt, "RewardBack", HudSprites.Pill, 240, 70, 0, -14, Color.white, 4);
        var coin = UiKit.Sprite(rewardBack.transform, "Coin", HudSprites.Coin, 58, 58, -72, 0, Color.white, 5);
        var gem = UiKit.Sprite(rewardBack.transform, "Gem", HudSprites.Gem, 58, 58, -72, 0, Color.white, 5);
        gem.gameObject.SetActive(false);
        var amount = UiKit.Label(rewardBack.transform, "Amount", "", 34, 22, 0, Color.white, 5);
        var unlocked = UiKit.Label(pt, "Unlocked", "", 22, 0, -62, UiPalette.WoodDark, 4, UIPivot.Center, UILabelEffect.None);
        var okBack = UiKit.Sliced(pt, "OkButton", HudSprites.BigButton, 230, 80, 0, -124, UiPalette.ButtonGreen, 5);
        var ok = MenuKit.Clickable(okBack, go, nameof(PlayerLevelDialog.OkClickedFromMenu));
        ok.hover = Color.Lerp(UiPalette.ButtonGreen, Color.white, 0.2f);
        var okLabel = UiKit.Label(okBack.transform, "Label", PlayerLevelDialog.OkText, 34, 0, 3, Color.white, 6);

        var dialog = go.AddComponent<PlayerLevelDialog>();
        dialog.titleLabel = title;
        dialog.BodyLabel = body;
        dialog.OkButton = okBack.gameObject;
        dialog.okButtonLabel = okLabel;
        dialog.wonCoinsLabel = amount;
        dialog.unlockedLabel = unlocked;
        dialog.titleTween = titlePop;
        dialog.coinSprite = coin.gameObject;
        dialog.gemSprite = gem.gameObject;
        dialog.raysSpin1 = spin1;
        dialog.raysSpin2 = spin2;
        dialog.tweenPanel = pageTween;
        m.playerlevelDialog = dialog;
        go.SetActive(true);

        MakeWay(root, m);
        BuildNextUnlock(m);
        if (m.pauseMenuRoot is not null)
        {
            // The screen itself trembles: a quick rotation shake of the pause screen's root.
            var shake = m.pauseMenuRoot.AddComponent<World.CameraShake>();
            shake.shakeMagnitude = 1.2f;
            shake.shakeSpeed = 0.06f;
            m.levelUpShake = shake;
        }
        if (missions is not null) missions.showPlayerLevelDialog = Menu.ShowPlayerLevelDialogOnMenu;
    }

    /// <summary>The pause screen's parts that move away for the level-up: the wave block up, the
    /// controls column down, the missions board shrinks (each tween forwards moves it away).</summary>
    private static void MakeWay(Transform root, Menu m)
    {
        var pause = m.pauseMenuRoot?.transform;
        var top = pause?.Find("HeaderWave");
        var bottom = pause?.Find("Controls");
        var board = pause?.Find("MissionDisplays");
        if (top is not null) m.tweenTop = Away(Movable(top), new Vector3(0f, 220f, 0f));
        if (bottom is not null) m.tweenBottom = Away(bottom.gameObject, new Vector3(0f, -720f, 0f));
        if (board is not null)
        {
            var shrink = UiKit.Tween<TweenScale>(board.gameObject, 0.5f, Ease.InOutQuad, gameTime: false);
            shrink.from = Vector3.One;
            shrink.to = new Vector3(0.01f, 0.01f, 1f);
            m.tweenMissions = shrink;
        }
    }

    /// <summary>The next outfit's preview on the pause screen: a bear head (kept hidden by the preview)
    /// with a locator where the outfit's hat sits.</summary>
    private static void BuildNextUnlock(Menu m)
    {
        if (m.pauseMenuRoot is null) return;
        var go = new GameObject("NextUnlock", m.pauseMenuRoot.transform);
        var preview = go.AddComponent<NextUnlockManager>();
        var head = new GameObject("PreviewHead", go.transform) { layer = NextUnlockManager.PreviewLayer };
        head.AddComponent<MeshFilter>().sharedMesh = Models.Bears.BearFigure.Head;
        var renderer = head.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Lit", "Next outfit head");
        head.SetActive(false);
        var locator = new GameObject("HatLocator", head.transform) { layer = NextUnlockManager.PreviewLayer };
        locator.transform.localPosition = Models.Bears.BearFigure.HeadPivot;
        preview.head = renderer;
        preview.headLocator = locator.transform;
        preview.unlockSpecific = go;
        m.nextUnlock = preview;
    }

    /// <summary>An anchor holds its own place on the screen: its children move together on a node of their own.</summary>
    private static GameObject Movable(Transform anchor)
    {
        var node = UiKit.Node("LevelUpSlide", anchor);
        for (int i = anchor.childCount - 1; i >= 0; i--)
        {
            var child = anchor.GetChild(i);
            if (!ReferenceEquals(child, node.transform)) child.SetParent(node.transform, false);
        }
        return node;
    }

    private static TweenPosition Away(GameObject go, Vector3 by)
    {
        var at = go.transform.localPosition;
        var t = UiKit.Tween<TweenPosition>(go, 0.5f, Ease.InOutQuad, gameTime: false);
        t.from = at;
        t.to = at + by;
        return t;
    }
}
