/*
 * Tests the tween components that are added to a widget and write its alpha, position, scale or
 * colour as host frames of a sixtieth of a second go by. A component plays without being told once
 * it is added and enabled, and switches itself off when it finishes. Its finish is reported to
 * handlers and, by method name, to a receiver object. Beneath each running component lies a tween
 * of the TweenModule, which the last test counts.
 */
using System.Numerics;
using Dunmorrow.Engine;

// Not ".Tweens": that would hide the engine's Tweens class in these files.
namespace Dunmorrow.Engine.Tests.Tweening;

public class WidgetTweenTests
{
    public sealed class Menu : Behaviour
    {
        public int OutComplete;

        /// <summary>
        /// Called by the name given in callWhenFinished, so the strings in the tests must match it.
        /// </summary>
        private void AnimationOutComplete() => OutComplete++;
    }

    private static UIWidget Widget(string name = "Panel")
    {
        var root = new GameObject("Root").AddComponent<UIRoot>();
        return new GameObject(name, root.transform).AddComponent<UIWidget>();
    }

    [Fact]
    public void AnAlphaTweenFadesTheWidgetOnRealTimeAndSwitchesOffWhenDone()
    {
        using var t = new TestHost();
        var widget = Widget();
        var menu = new GameObject("Menu").AddComponent<Menu>();
        var fade = widget.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = 1f;
        fade.eventReceiver = menu.gameObject;
        fade.callWhenFinished = "AnimationOutComplete";
        int finished = 0;
        // Starts as true so that the later check fails unless the handler ran and saw the
        // component already off. WidgetTween.current is the tween being reported while handlers
        // run.
        bool enabledInHandler = true;
        fade.AddOnFinished(() =>
        {
            finished++;
            enabledInHandler = WidgetTween.current!.enabled;
        });
        // Time stands still from here, yet the fade must move: it ignores the time scale until
        // that is switched off below.
        t.Host.Time.timeScale = 0f;

        t.Frames(30);
        Assert.Equal(0.5f, widget.alpha, 2);
        Assert.Equal(0.5f, fade.tweenFactor, 2);
        t.Frames(31);
        Assert.Equal(0f, widget.alpha);
        Assert.False(fade.enabled);
        Assert.Equal(1, finished);
        Assert.False(enabledInHandler); // already off when the handlers run
        Assert.Equal(1, menu.OutComplete);

        // Played again, it finishes without making anything.
        long bytes = Allocations.Fewest(3, () =>
        {
            // The fade stands at its end, so it has to be put back before it can play the whole
            // way again. Each of the three passes finishes once, which takes the count from 1 to
            // 4.
            fade.ResetToBeginning();
            fade.PlayForward();
            t.Frames(62);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(4, finished);

        // Game time: nothing moves while the game is paused.
        fade.ignoreTimeScale = false;
        // In reverse the fade would head for alpha 1 and be halfway after 30 frames if the pause
        // did not hold it.
        fade.PlayReverse();
        t.Frames(30);
        Assert.Equal(0f, widget.alpha);
    }

    [Fact]
    public void ReverseFromTheMiddleThenResetAndPlayForwardSlidesInFromTheStart()
    {
        using var t = new TestHost();
        var widget = Widget();
        var slide = widget.gameObject.AddComponent<TweenPosition>();
        slide.from = new Vector3(0, -500, 0);
        slide.to = Vector3.Zero;
        slide.duration = 1f;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        // No play call is needed: the added component has already gone half of the way from -500
        // to 0.
        t.Frames(30);
        Assert.Equal(-250f, widget.transform.localPosition.Y, 1);

        slide.eventReceiver = menu.gameObject;
        slide.callWhenFinished = "AnimationOutComplete";
        // Reversing starts from where the slide is, so half a second brings it back to -500.
        // Arriving at the start counts as finishing: the message is sent and the component goes
        // off.
        slide.PlayReverse();
        t.Frames(31);
        Assert.Equal(-500f, widget.transform.localPosition.Y, 2);
        Assert.Equal(1, menu.OutComplete);
        Assert.False(slide.enabled);

        // No receiver and an empty message clear the finished message.
        slide.eventReceiver = null;
        slide.callWhenFinished = "";
        slide.ResetToBeginning();
        slide.PlayForward();
        t.Frames(30);
        Assert.Equal(-250f, widget.transform.localPosition.Y, 1);
        t.Frames(31);
        Assert.Equal(0f, widget.transform.localPosition.Y, 3);
        Assert.Equal(1, menu.OutComplete);
    }

    [Fact]
    public void DelayStyleAndDurationAreReadWhileTheTweenRuns()
    {
        using var t = new TestHost();
        var widget = Widget();
        var pulse = widget.gameObject.AddComponent<TweenScale>();
        // Switched off while its fields are set; PlayForward then sets it going.
        pulse.enabled = false;
        pulse.from = Vector3.One;
        pulse.to = new Vector3(3, 3, 3);
        pulse.duration = 1f;
        pulse.delay = 0.5f;
        pulse.style = WidgetTween.Style.Loop;
        pulse.PlayForward();
        // These 30 frames are just the delay, so the scale is still 1.
        t.Frames(30);
        Assert.Equal(1f, widget.transform.localScale.X, 2);
        t.Frames(45);
        Assert.Equal(2.5f, widget.transform.localScale.X, 1); // 0.75 s into the cycle after the delay

        // Halving the duration keeps the share played (three quarters); the next frame counts double.
        pulse.duration = 0.5f;
        t.Frames(1);
        // One frame is now a thirtieth of the cycle, and the scale spans 2, so it grows by about
        // 0.067.
        Assert.Equal(2.5f + (1f / 60f / 0.5f * 2f), widget.transform.localScale.X, 1);
        Assert.True(pulse.enabled);

        pulse.animationCurve = f => f * f;
        // Setting the factor writes the scale at once, without a frame: the curve turns 0.5 into
        // 0.25, and 1 + 0.25 × 2 = 1.5.
        pulse.tweenFactor = 0.5f;
        Assert.Equal(1.5f, widget.transform.localScale.X, 3);
    }

    [Fact]
    public void BeginHelpersTweenFromTheCurrentValueAndAZeroDurationJumps()
    {
        using var t = new TestHost();
        var widget = Widget();
        widget.transform.localPosition = new Vector3(10, 0, 0);
        // The present position becomes the start, so halfway from 10 to 110 is 60.
        var tp = TweenPosition.Begin(widget.gameObject, 0.5f, new Vector3(110, 0, 0));
        Assert.Equal(new Vector3(10, 0, 0), tp.from);
        t.Frames(15);
        Assert.Equal(60f, widget.transform.localPosition.X, 1);

        // With no duration the colour is there before any frame runs, and the component is left
        // off.
        var tc = TweenColor.Begin(widget.gameObject, 0f, Color.red);
        Assert.Equal(Color.red, widget.color);
        Assert.False(tc.enabled);

        var ta = TweenAlpha.Begin(widget.gameObject, 1f, 0f);
        Assert.Same(ta, TweenAlpha.Begin(widget.gameObject, 1f, 0.2f)); // reused, not added twice
        t.Frames(30);
        // The second call replaced the target 0 with 0.2; no frame ran in between, so the fade
        // goes from 1 to 0.2 and is at 0.6 halfway.
        Assert.Equal(0.6f, widget.alpha, 2);
    }

    [Fact]
    public void DestroyingATweenComponentHandsItsCoreTweenBack()
    {
        using var t = new TestHost();
        var module = t.Host.GetModule<TweenModule>()!;
        var widget = Widget();
        // Counted beforehand so that the checks measure just what this component adds.
        int before = module.ActiveCount;
        var tween = widget.gameObject.AddComponent<TweenRotation>();
        tween.to = new Vector3(0, 0, 90);
        t.Frames(2);
        Assert.Equal(before + 1, module.ActiveCount);
        Assert.Equal(0, Tweens.Kill(widget.gameObject)); // components own their tweens
        EngineObject.Destroy(tween);
        // The count is read a frame after Destroy, when the component's tween must be gone from
        // the module.
        t.Frames();
        Assert.Equal(before, module.ActiveCount);
    }
}
