/*
 * Exercises small interface helpers one at a time on a headless host: visibility observers, a
 * slowing spin, camera scaling, the frame rate label, a label background, an anchored slide and
 * the safe area shift. xUnit builds a new instance for each case, so each one resets the statics
 * and gets its own host. A test wires objects by hand, moves time only through t.Frames or
 * t.Seconds, then reads the component's public state. Asserts placed before a frame step check
 * what happens at once; those after it check what waits for the frame.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Tests.UI;

public sealed class InterfaceHelperTests : IDisposable
{
    private readonly GameTestHost t;
    private readonly LogCapture log = new();

    public InterfaceHelperTests()
    {
        // Must precede the new host, so that statics left by an earlier test are gone before
        // anything is built on them.
        CoreHost.ResetStatics();
        t = new GameTestHost();
    }

    public void Dispose()
    {
        log.Dispose();
        // The cameras are destroyed while their host still exists, and the statics are cleared
        // only after it is gone.
        CoreHost.DestroyCameras();
        t.Dispose();
        CoreHost.ResetStatics();
    }

    /// <summary>
    /// Puts the notifier on the panel and the observer on a child row, so registering has to search
    /// up through the parents. The list comes back empty and fills as the panel reports.
    /// </summary>
    private (GameObject panel, List<bool> seen) ObservedPanel()
    {
        var panel = new GameObject("Panel");
        panel.AddComponent<PanelActiveUtil>();
        var row = new GameObject("Row", panel.transform);
        var seen = new List<bool>();
        Action<bool> observer = seen.Add;
        PanelActiveUtil.AddObserver(row, observer);
        PanelActiveUtil.AddObserver(row, observer); // twice: still told once
        // Lets the first activation finish, so that its report is thrown away by Clear and tests
        // count only their own changes.
        t.Frames(1);
        seen.Clear();
        return (panel, seen);
    }

    [Fact]
    public void A_shown_panel_reports_at_the_end_of_the_frame_and_a_hidden_one_at_once()
    {
        var (panel, seen) = ObservedPanel();
        panel.SetActive(false);
        Assert.Equal([false], seen);
        panel.SetActive(true);
        Assert.Equal([false], seen); // not yet: the panel lays out first
        t.Frames(1);
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void A_panel_shown_and_hidden_in_one_frame_keeps_reporting_afterwards()
    {
        var (panel, seen) = ObservedPanel();
        // The first hide adds false at once. In the next frame the show is still waiting when the
        // second hide adds its own false, so the list is [false, false] with no true between them.
        panel.SetActive(false);
        t.Frames(1);
        panel.SetActive(true);
        panel.SetActive(false); // the show's end-of-frame report dies with the panel
        t.Frames(1);
        Assert.Equal([false, false], seen);

        // Shows that the dropped report left nothing pending: a later show must still deliver
        // true, and a later hide false.
        panel.SetActive(true);
        t.Frames(1);
        panel.SetActive(false);
        Assert.Equal([false, false, true, false], seen);
    }

    [Fact]
    public void An_observer_is_removed_and_a_missing_notifier_is_an_error()
    {
        var (panel, seen) = ObservedPanel();
        // A second seen.Add delegate equals the registered one because target and method match, so
        // removal works without keeping the first. Passing the panel instead of the row reaches
        // the same notifier.
        PanelActiveUtil.RemoveObserver(panel, seen.Add);
        panel.SetActive(false);
        Assert.Empty(seen);
        // This object has no parent and no notifier; the failure is logged as an error and the
        // call returns normally.
        PanelActiveUtil.AddObserver(new GameObject("Loose"), _ => { });
        Assert.Contains("Unable to find PanelActiveUtil in parents", log.Messages(LogLevel.Error));
    }

    /// <summary>Receives the spin's message.</summary>
    private sealed class SpinTarget : Behaviour
    {
        public readonly List<GameObject> Done = new();

        /// <summary>
        /// Reached only through the string in functionName, so a rename here must be made in those
        /// strings too.
        /// </summary>
        private void SpinDone(GameObject spinner) => Done.Add(spinner);
    }

    [Fact]
    public void A_default_spin_with_a_target_stops_on_its_first_step_and_messages_it()
    {
        var target = new GameObject("Menu").AddComponent<SpinTarget>();
        // No speeds are set here, so the spin runs on its defaults and ends in the single frame
        // after StartSpin.
        var spin = new GameObject("PlayButton").AddComponent<SlowingSpin>();
        spin.target = target.gameObject;
        spin.functionName = "SpinDone";
        t.Frames(1);
        spin.StartSpin();
        t.Frames(1);
        Assert.False(spin.isRotating);
        Assert.Equal([spin.gameObject], target.Done);
    }

    [Fact]
    public void A_spin_on_real_time_turns_while_paused_and_a_restart_uses_one_routine()
    {
        var target = new GameObject("Menu").AddComponent<SpinTarget>();
        var spin = new GameObject("Sign").AddComponent<SlowingSpin>();
        // One turn a second about Z, losing one turn a second each second: about 0.8 is left after
        // 0.2 s, and the restart brings it back to 1.
        spin.rotationsPerSecond = new Vector3(0f, 0f, 1f);
        spin.rotationSlowDownPerSecond = new Vector3(0f, 0f, 1f);
        spin.ignoreTimeScale = true;
        spin.target = target.gameObject;
        spin.functionName = "SpinDone";
        t.Frames(1);
        // Game time stands still from here, so the spin can advance only because ignoreTimeScale
        // is set.
        Time.timeScale = 0f;
        spin.StartSpin();
        t.Seconds(0.2);
        spin.StartSpin(); // restarts from the full speed
        Assert.Equal(1f, spin.currRotationSpeed.Z);
        t.Seconds(0.5);
        // Half a second after the restart the speed is near 0.5, still turning. Had the first
        // routine kept running as well, the speed would have dropped twice as fast and the spin
        // would be over.
        Assert.True(spin.isRotating);
        Assert.NotEqual(Quaternion.Identity, spin.transform.localRotation);
        t.Seconds(0.2); // 0.7 s after the restart the speed is below 0.4
        Assert.False(spin.isRotating);
        // A leftover first routine could also send its own message, so exactly one is expected.
        Assert.Single(target.Done);
    }

    /// <summary>
    /// In the first two rows the size is height over width divided by about 1.768: 1920 / 1080 =
    /// 1.778 gives 1.0057, and 2340 / 1080 = 2.167 gives 1.2256. The starting size of 5 plays no
    /// part in the result.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0056568f)]
    [InlineData(1080, 2340, 1.2256442f)]
    [InlineData(1080, 1900, 5f)] // 1.759: not taller than the layout, the camera keeps its size
    [InlineData(1280, 720, 5f)]
    public void The_camera_widens_only_on_screens_taller_than_the_layout(int width, int height, float size)
    {
        var input = new ScriptedInputSource(width, height);
        t.Host.AddModule(new InputModule(input));
        t.Frames(1);
        var cam = new GameObject("UICam").AddComponent<Camera>();
        // Set before the scaler is added, so the rows that expect 5 prove the scaler left the
        // value alone.
        cam.orthographicSize = 5f;
        cam.gameObject.AddComponent<CameraScaler>();
        t.Frames(1);
        // The last argument is a number of decimal places, not a size.
        Assert.Equal(size, cam.orthographicSize, 5);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 60)] // the time scale cancels out
    public void The_frame_rate_label_reads_real_frames_per_second(float timeScale, double shown)
    {
        var (fps, label) = Fps();
        Time.timeScale = timeScale;
        // At 60 frames a second, 130 frames last about 2.17 s.
        t.Frames(130); // over two seconds of real time
        Assert.Equal(shown, fps.TotalFps);
        Assert.Equal("60", label.text);
        // OnClick toggles: Fps() clicked once to show the label, so this second click hides it.
        fps.OnClick(); // hidden: no more measuring
        Assert.False(fps.show);
    }

    [Fact]
    public void A_paused_spell_does_not_spoil_the_next_reading()
    {
        var (fps, label) = Fps();
        t.Frames(20);
        Time.timeScale = 0f; // no game time in these frames: dividing by it would make every later reading NaN
        t.Frames(40);
        Time.timeScale = 1f;
        t.Frames(40);
        Assert.Equal("60", label.text);
    }

    /// <summary>
    /// Returns a label that is already measuring. The label field is filled before the click that
    /// turns it on.
    /// </summary>
    private (FpsLabel fps, UILabel label) Fps()
    {
        var label = new GameObject("Fps").AddComponent<UILabel>();
        var fps = label.gameObject.AddComponent<FpsLabel>();
        fps.label = label;
        fps.OnClick();
        return (fps, label);
    }

    [Fact]
    public void A_label_background_hides_while_the_label_is_empty_and_comes_back_with_its_text()
    {
        var label = new GameObject("Label").AddComponent<UILabel>();
        label.text = "Hi";
        var sprite = new GameObject("Back").AddComponent<UISprite>();
        var grow = sprite.gameObject.AddComponent<GrowLblBg>();
        grow.label = label;
        t.Frames(1);
        float width = label.printedWidth;
        // The background's width is linear in the printed width: a width of 2 would give 2 × 34 +
        // 3 = 71.
        Assert.Equal((width * 34f) + 3f, sprite.transform.localScale.X, 3);
        label.text = "";
        t.Frames(1);
        Assert.False(sprite.enabled);
        label.text = "Hi"; // the same width as before
        t.Frames(1);
        Assert.True(sprite.enabled);
    }

    [Fact]
    public void A_slide_switches_its_childrens_anchors_off_while_it_moves()
    {
        var bar = new GameObject("BottomBar");
        var child = new GameObject("Button", bar.transform).AddComponent<UIAnchor>();
        var slide = bar.AddComponent<TweenPosition>();
        slide.from = new Vector3(0, -200, 0);
        slide.to = Vector3.Zero;
        slide.duration = 0.3f;
        slide.enabled = false;
        // The bar is inactive while the anchors component is added and given its children, so
        // activating it below acts on a complete setup.
        bar.SetActive(false);
        var anchors = bar.AddComponent<TweenWithAnchors>();
        anchors.childAnchors = [child];
        // The end of the slide calls TweenInFinished, which is the step that hands the children
        // their anchors back.
        slide.AddOnFinished(anchors.TweenInFinished);
        bar.SetActive(true);
        // Activation alone places the bar at the slide's start and switches the child's anchor
        // off, before any tween or frame runs.
        Assert.Equal(new Vector3(0, -200, 0), bar.transform.localPosition);
        Assert.False(child.enabled);
        anchors.DoTweenIn();
        // Longer than the 0.3 s slide, so its finished callback has run.
        t.Seconds(0.5);
        Assert.True(child.enabled);
        Assert.Equal(Vector3.Zero, bar.transform.localPosition);
        anchors.DoTweenOut();
        Assert.False(child.enabled);
    }

    [Theory]
    [InlineData(ShiftSafeArea.ShiftDirection.Left, 40f, 0f)]
    [InlineData(ShiftSafeArea.ShiftDirection.Right, -60f, 0f)]
    [InlineData(ShiftSafeArea.ShiftDirection.Top, 0f, 20f)]    // 2 × y
    [InlineData(ShiftSafeArea.ShiftDirection.Bottom, 0f, -30f)]
    public void The_safe_area_shift_moves_out_of_the_unsafe_border(ShiftSafeArea.ShiftDirection direction, float x, float y)
    {
        var safe = new RectF(40f, 10f, 1180f, 680f); // 1280 x 720 with borders 40 left, 60 right, 10 bottom, 30 top
        // The right border is what the rectangle leaves over, 1280 - 40 - 1180 = 60, and the shift
        // is negative because content there moves left. The left border is the rectangle's x of
        // 40, moving content right.
        Assert.Equal(new Vector2(x, y), ShiftSafeArea.ShiftFor(direction, safe, 1280, 720));
    }
}
