/*
 * Covers widgets whose place or picture depends on something beyond plain layout: followers of
 * world points, the interface layer's camera, viewports, screen anchors, textures loaded by path
 * and the root's zoom. A case sets up its objects inside a UIScreen, runs a frame to bring
 * positions up to date, and reads the result from transforms, hit tests or a draw list.
 * UIRoot.Build and UICamera are called statically and are given no screen, so they work on what
 * currently exists. At 1280 x 720 without zoom one interface unit is one screen pixel, and
 * subtracting (640, 360) turns a screen point into a root position.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class PlacementTests
{
    [Fact]
    public void AFollowerSitsOverItsWorldPointAndHidesBehindTheCamera()
    {
        using var ui = new UIScreen();
        var camGo = new GameObject("Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        var bear = new GameObject("Bear");
        bear.transform.position = new Vector3(2, 0, 10);
        var bar = ui.Add<UISprite>("HealthBar", width: 60, height: 10);
        bar.gameObject.AddComponent<UIHitArea>();
        var follow = bar.gameObject.AddComponent<UIFollowTarget>();
        follow.target = bear.transform;
        follow.worldOffset = new Vector3(0, 1, 0);
        ui.Frames();

        // The camera stands at the origin and looks along +z, so the followed point, the bear's
        // position plus the offset, has depth 10 and lies right of and above the screen centre.
        var sp = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        Assert.True(follow.isVisible);
        Assert.Equal(10f, follow.screenDepth, 3);
        Assert.Equal(sp.X - 640, bar.transform.localPosition.X, 2);
        Assert.Equal(sp.Y - 360, bar.transform.localPosition.Y, 2);
        Assert.True(sp.X > 640 && sp.Y > 360);
        Assert.True(UICamera.Raycast(new Vector2(sp.X, sp.Y), out _));

        // Behind the camera the bar must vanish from hit tests as well as from the drawing. The
        // old screen point is tested again, because the bar was hit there a moment ago.
        bear.transform.position = new Vector3(2, 0, -5);
        ui.Frames();
        Assert.False(follow.isVisible);
        Assert.False(UICamera.IsOverUI(new Vector2(sp.X, sp.Y)));
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void AFollowerStaysOverTheBentPointThePlayerSees()
    {
        using var ui = new UIScreen();
        var cam = new GameObject("Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        var bear = new GameObject("Bear");
        bear.transform.position = new Vector3(0, 0, 20);
        var bar = ui.Add<UISprite>("HealthBar", width: 60, height: 10);
        var follow = bar.gameObject.AddComponent<UIFollowTarget>();
        follow.target = bear.transform;
        follow.worldOffset = new Vector3(0, 1, 0);
        // The bend is a global shader value; it is set before the frame because the follower's
        // position is worked out during it.
        Shader.SetGlobalFloat(WorldBend.XBend, 0.01f);
        ui.Frames();

        // 20 units ahead of the camera: drawn 0.01 * 20 * 20 = 4 units to the right.
        var bent = cam.WorldToScreenPoint(new Vector3(4, 1, 20));
        Assert.True(follow.isVisible);
        Assert.Equal(bent.X - 640, bar.transform.localPosition.X, 2);
        Assert.Equal(bent.Y - 360, bar.transform.localPosition.Y, 2);
        // Keeps the test meaningful: the bent and the straight point are over 50 pixels apart, so
        // a follower that ignored the bend would fail the checks above.
        Assert.True(bent.X - cam.WorldToScreenPoint(new Vector3(0, 1, 20)).X > 50f);
    }

    [Fact]
    public void AnInterfaceLayerHasACameraThatSeesTheRootAsItIsDrawn()
    {
        using var ui = new UIScreen();
        ui.Input.ScreenWidth = 1920;
        ui.Input.ScreenHeight = 1080; // 720 interface pixels high: 1.5 screen pixels each
        int uiLayer = Layers.NameToLayer("UI");
        ui.Root.gameObject.layer = uiLayer;
        var game = new GameObject("GameCamera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        // The game camera leaves out the interface layer, so a search for that layer has to find
        // the root's own camera.
        game.cullingMask = ~(1 << uiLayer);
        ui.Frames();

        var cam = UICamera.FindCameraForLayer(uiLayer)!;
        Assert.Same(ui.Root.uiCamera, cam);
        Assert.True(cam.orthographic && cam.isInterfaceCamera);
        Assert.Equal(360f, cam.orthographicSize, 3);
        Assert.DoesNotContain(cam, Camera.allCameras); // it draws no world
        Assert.Same(game, Camera.main);
        Assert.Same(game, UICamera.FindCameraForLayer(0));
        // With its mask reduced to layer 3 the game camera no longer shows layer 0, and the
        // interface camera must not be offered in its place.
        game.cullingMask = 1 << 3;
        Assert.Null(UICamera.FindCameraForLayer(0));

        // A viewport point is a root point, and a widget put there is drawn at that point of the screen.
        var at = cam.ViewportToWorldPoint(new Vector3(0.75f, 0.25f, 0f));
        Assert.Equal(320f, at.X, 2);  // a quarter of the 1280 interface pixels right of centre
        Assert.Equal(-180f, at.Y, 2); // a quarter of 720 below
        var marker = ui.Add<UIWidget>("Marker", width: 10, height: 10);
        marker.transform.position = at;
        ui.Frames();
        // From the screen centre (960, 540) at 1.5 pixels a unit: 960 + 320 x 1.5 = 1440 and 540 -
        // 180 x 1.5 = 270.
        Assert.Equal(new Vector2(1440f, 270f), marker.GetScreenRect().center);
        var sp = cam.WorldToScreenPoint(at);
        Assert.Equal((1440f, 270f), (MathF.Round(sp.X, 2), MathF.Round(sp.Y, 2)));

        // Zooming the root out shows more of it; the camera follows at the next pass.
        ui.Root.orthographicSize = 1.25f;
        ui.Frames();
        // Half of 720 x 1.25 = 900. The visible width grows to 1600, and a quarter of that is 400.
        Assert.Equal(450f, cam.orthographicSize, 3);
        Assert.Equal(400f, cam.ViewportToWorldPoint(new Vector3(0.75f, 0.5f, 0f)).X, 2);
    }

    [Fact]
    public void AViewportGivesItsCameraTheWidgetsScreenRectangle()
    {
        using var ui = new UIScreen();
        var cam = new GameObject("ModelCamera").AddComponent<Camera>();
        var view = ui.Add<UIViewport>("Preview", width: 320, height: 180, x: 100, y: 50);
        view.targetCamera = cam;
        ui.Frames();
        // The widget's centre lies at (740, 410), which puts its lower left corner at (580, 320).
        // The camera takes the same rectangle as fractions of the screen, and the viewport itself
        // adds no draw command.
        Assert.Equal(new RectF(640 + 100 - 160, 360 + 50 - 90, 320, 180), view.screenRect);
        Assert.Equal(new RectF(580f / 1280f, 320f / 720f, 0.25f, 0.25f), cam.rect);
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void AScreenAnchorHoldsItsCornerOnlyWhileEnabled()
    {
        using var ui = new UIScreen();
        var go = new GameObject("Coins", ui.Root.transform);
        var anchor = go.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.TopRight;
        anchor.pixelOffset = new Vector2(-10, -10);
        ui.Frames();
        Assert.Equal(new Vector3(630, 350, 0), go.transform.localPosition);

        // A disabled anchor must leave the position to others. Enabled again on a screen 1440
        // wide, it takes the corner back: 720 - 10 = 710.
        anchor.enabled = false;
        go.transform.localPosition = new Vector3(900, 350, 0); // slid out by a tween
        ui.Frames();
        Assert.Equal(900, go.transform.localPosition.X);
        anchor.enabled = true;
        ui.Input.ScreenWidth = 1440;
        ui.Frames();
        Assert.Equal(new Vector3(710, 350, 0), go.transform.localPosition);
    }

    [Fact]
    public void ATextureWidgetLoadsByPathClearsAndSkipsWhatIsMissing()
    {
        using var ui = new UIScreen();
        using var log = new LogCapture();
        var gem = new Texture2D(32, 16, "Gem");
        ui.Host.Resources.Register("Combos/Gem", () => gem);
        var icon = ui.Add<UITexture>("Icon");
        Assert.True(icon.LoadTexture("Combos/Gem"));
        icon.MakePixelPerfect();
        Assert.Equal((32, 16), (icon.width, icon.height));
        ui.Frames();
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        Assert.Same(gem, Assert.Single(list.Commands).texture);

        // A failed load also clears the gem shown before, so the next build has to come out empty,
        // without a frame in between and into a list that still held a command.
        Assert.False(icon.LoadTexture("Combos/Nothing"));
        Assert.True(log.HasWarning("no texture at \"Combos/Nothing\""));
        UIRoot.Build(list, 1280, 720);
        Assert.Empty(list.Commands);

        icon.mainTexture = gem;
        // The widget was given the gem again just before, yet an unloaded texture must be skipped
        // when drawing.
        ui.Host.Resources.Unload(gem);
        UIRoot.Build(list, 1280, 720);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void TheRootsZoomShowsMoreOfTheInterface()
    {
        using var ui = new UIScreen();
        ui.Root.orthographicSize = 1.25f;
        var w = ui.Add<UIWidget>("W", width: 100, height: 100, x: 100);
        ui.Frames();
        // 720 x 1.25 = 900 units now fill the height, so a unit covers 0.8 pixels: the width of
        // 100 becomes 80, and so does the offset of 100.
        Assert.Equal(900, ui.Root.activeHeight);
        var r = w.GetScreenRect();
        Assert.Equal(80, r.width, 3);
        Assert.Equal(640 + 80 - 40, r.x, 3);
    }
}
