using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Textures;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The boot scene's loader object: an interface root above everything, kept across scenes, with the
/// splash picture over a sky-and-grass backdrop (so any window shape is covered), the title, "Tap to
/// Continue" pulsing under it, the turning tyre while the game loads, a full-screen tap target, the
/// loader's own quit question and the loading cover with its two looks.
/// </summary>
public static class BootContent
{
    public const int LoaderDepth = 500;

    public static LoadingScript Build()
    {
        var go = new GameObject("LoadingScript") { layer = UiKit.Layer };
        var root = go.AddComponent<UIRoot>();
        root.scalingStyle = UIScaling.FixedHeight;
        root.manualHeight = HudContent.VirtualHeight;
        go.AddComponent<UIPanel>().depth = LoaderDepth;
        var t = go.transform;

        var backdrop = UiKit.FullScreen(UiKit.Node("Backdrop", t).AddComponent<UITexture>());
        backdrop.mainTexture = Backdrop();
        backdrop.depth = 0;
        var splashWidget = UiKit.Node("Splash", t).AddComponent<UITexture>();
        splashWidget.SetDimensions(SplashArt.Width, SplashArt.Height);
        splashWidget.depth = 1;
        var splash = splashWidget.gameObject.AddComponent<TextureUnloader>();
        splash.texturePath = MenuTextures.SplashPath;

        var title = UiKit.Label(t, "Title", "DUNMORROW", 112, 0, 250, UiPalette.Gold, 5, effectDistance: 5f);
        title.effectColor = new Color(0.28f, 0.1f, 0.04f, 1f);
        var tagline = UiKit.Label(t, "Tagline", "THE BEARS ARE COMING", 30, 0, 175, UiPalette.Cream, 5, effectDistance: 3f);

        var tap = UiKit.Label(t, "TapToContinue", "", 44, 0, -300, Color.white, 6, effectDistance: 3f);
        var pulse = UiKit.Tween<TweenScale>(tap.gameObject, 0.7f, Ease.InOutSine, gameTime: false);
        pulse.from = new Vector3(0.92f, 0.92f, 1f);
        pulse.to = new Vector3(1.08f, 1.08f, 1f);
        pulse.style = WidgetTween.Style.PingPong;

        var corner = UiKit.Anchor(t, "BottomRight", UIAnchor.Side.BottomRight, -70, 70).transform;
        var spinner = UiKit.Sprite(corner, "LoadingTyre", MenuSprites.Tyre, 84, 84, 0, 0, Color.white, 6);
        spinner.gameObject.AddComponent<SpinningLoadingIndicator>();

        var target = UiKit.FullScreen(UiKit.Node("TapTarget", t).AddComponent<UIWidget>());
        target.depth = 7;
        var area = target.gameObject.AddComponent<UIHitArea>();
        target.gameObject.AddComponent<SplashTapTarget>();

        var quit = DialogContent.BuildLocal<Dialog>(t, "QuitDialog", LoaderDepth + 20);

        var panelGo = UiKit.Node("LoadingPanel", t);
        panelGo.AddComponent<UIPanel>().depth = LoaderDepth + 10;
        var adShade = UiKit.FullScreen(UiKit.Sprite(panelGo.transform, "AdShade", HudSprites.White, 1280, 720, 0, 0, new Color(0.07f, 0.05f, 0.04f, 1f), 0));
        var adBlock = adShade.gameObject.AddComponent<UIHitArea>();
        var adLabel = UiKit.Label(panelGo.transform, "AdLabel", LoadingScript.LoadingText, 40, 0, -20, UiPalette.Cream, 2);
        var adTyre = UiKit.Sprite(panelGo.transform, "AdTyre", MenuSprites.Tyre, 96, 96, 0, 70, Color.white, 2);
        adTyre.gameObject.AddComponent<SpinningLoadingIndicator>();
        var panel = panelGo.AddComponent<LoadingPanel>();
        // The ads card is opaque, so the splash look only needs its picture and its tap target switched.
        panel.splashStyleBehaviours = [splashWidget, area];
        panel.adsStyleBehaviours = [adShade, adBlock, adLabel, adTyre];
        foreach (var b in panel.adsStyleBehaviours) b.enabled = false;

        var loader = go.AddComponent<LoadingScript>();
        loader.loadingPanel = panel;
        loader.tapToContinue = tap;
        loader.tapTween = pulse;
        loader.quitDialog = quit;
        loader.splashTexture = splash;
        return loader;
    }

    /// <summary>The sky above the splash's horizon and the grass below it, stretched to any width.</summary>
    private static Texture2D Backdrop()
    {
        var c = new SpriteCanvas(4, SplashArt.Height);
        MenuTextures.VerticalGradient(c, SplashArt.HorizonY, SplashArt.Height, SkyTextures.Horizon, SkyTextures.Zenith);
        for (int y = 0; y < (int)SplashArt.HorizonY; y++)
        {
            var col = Color.Lerp(SplashArt.Grass, SplashArt.GrassFar, MathF.Pow(y / SplashArt.HorizonY, 1.6f));
            for (int x = 0; x < 4; x++) c.SetPixel(x, y, col);
        }
        return MenuTextures.ToTexture(c, "SplashBackdrop");
    }
}
