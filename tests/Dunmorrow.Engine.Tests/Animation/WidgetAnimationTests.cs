/*
 * Checks that animation clips drive interface properties as well as transforms. PanelRig builds a
 * panel, a child sprite and an animation player on the panel's object, and a test then plays,
 * cross-fades or directly samples clips and reads the values back. RunFrame moves the clips by a
 * chosen number of seconds, while ui.Frames runs the layout that carries the panel's alpha down to
 * the sprite. A test that reads finalAlpha or isVisible therefore needs a layout pass after the
 * animation step.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Tests.UI;

namespace Dunmorrow.Engine.Tests.Animation;

/// <summary>Clips that fade panels and tint widgets, as interface panels use them to show and hide.</summary>
public class WidgetAnimationTests
{
    /// <summary>A panel "Panel" with a sprite "Panel/Back" and a player holding "Show" and "Hide" (0.5 s each).</summary>
    private sealed class PanelRig
    {
        public readonly UIPanel panel;
        public readonly UISprite back;
        public readonly Dunmorrow.Engine.Animation anim;

        /// <summary>
        /// Curve paths are relative to the object that holds the player: "" is the panel itself and
        /// "Back" its child sprite. The player must therefore sit on the same object as the panel.
        /// </summary>
        public PanelRig(UIScreen ui)
        {
            var go = new GameObject("Panel", ui.Root.transform);
            panel = go.AddComponent<UIPanel>();
            back = ui.Add<UISprite>("Back", go.transform, width: 400, height: 300);
            anim = go.AddComponent<Dunmorrow.Engine.Animation>();
            // ClampForever holds the last key once the clip is over, so a step past 0.5 s still
            // leaves the panel at alpha 1 and not back at its start.
            var show = new AnimationClip("Show") { wrapMode = WrapMode.ClampForever };
            show.SetCurve("", WidgetProperty.Alpha, AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
            show.SetCurve("", TransformProperty.LocalScaleX, AnimationCurve.Linear(0f, 0.8f, 0.5f, 1f));
            var hide = new AnimationClip("Hide") { wrapMode = WrapMode.ClampForever };
            // The plain string "alpha" is used here and the WidgetProperty constant in Show, so
            // both ways of naming the channel are exercised.
            hide.SetCurve("", "alpha", AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
            anim.AddClip(show, "Show");
            anim.AddClip(hide, "Hide");
        }
    }

    [Fact]
    public void A_panel_fades_in_with_Show_and_out_with_Hide_and_its_widgets_follow()
    {
        using var ui = new UIScreen();
        var rig = new PanelRig(ui);
        ui.Frames();

        rig.anim.Play("Show");
        // A quarter second is half of the clip: alpha is 0.5 and the scale is 0.8 + 0.2 * 0.5 =
        // 0.9.
        ui.Host.RunFrame(0.25);
        Assert.Equal(0.5f, rig.panel.alpha, 3);
        Assert.Equal(0.9f, rig.panel.transform.localScale.X, 3); // transforms still animate alongside
        ui.Frames(); // the next layout pass draws the sprite at the panel's alpha
        // The clip goes on playing during the layout frames, so a range is needed: 0.05 of alpha
        // is 0.025 s of the fade.
        Assert.InRange(rig.back.finalAlpha, 0.5f, 0.55f);

        // 0.25 + 0.3 s runs past the 0.5 s end, which also tests the clamp.
        ui.Host.RunFrame(0.3);
        Assert.Equal(1f, rig.panel.alpha, 3);
        Assert.Equal(1f, rig.back.alpha); // the widget's own alpha is its own

        rig.anim.Play("Hide");
        ui.Host.RunFrame(0.25);
        ui.Host.RunFrame(0.25);
        Assert.Equal(0f, rig.panel.alpha, 3);
        ui.Frames();
        Assert.False(rig.back.isVisible);
    }

    [Fact]
    public void A_player_that_ignores_the_time_scale_fades_a_panel_in_a_paused_menu()
    {
        using var ui = new UIScreen();
        var paused = new PanelRig(ui);
        var frozen = new PanelRig(ui);
        paused.anim.ignoreTimeScale = true;
        ui.Frames();
        // Set after the layout frames and before Play, so both clips spend their whole run at time
        // scale zero.
        Time.timeScale = 0f;

        paused.anim.Play("Show");
        frozen.anim.Play("Show");
        ui.Host.RunFrame(0.25);

        Assert.Equal(0.5f, paused.panel.alpha, 3);
        // An untouched panel has alpha 1, so 0 shows that the frozen clip was applied at its first
        // key and simply did not advance.
        Assert.Equal(0f, frozen.panel.alpha, 3);
    }

    [Fact]
    public void Colour_curves_tint_a_widget_and_blend_like_any_other_channel()
    {
        using var ui = new UIScreen();
        var rig = new PanelRig(ui);
        // The unusual alpha of 0.7 would show up at once if a colour curve wrote to it.
        rig.back.color = new Color(1f, 1f, 1f, 0.7f);
        var red = new AnimationClip("Red");
        red.SetCurve("Back", WidgetProperty.ColorR, AnimationCurve.Constant(0f, 1f, 1f));
        red.SetCurve("Back", "color.g", AnimationCurve.Constant(0f, 1f, 0f));
        red.SetCurve("Back", "color.b", AnimationCurve.Constant(0f, 1f, 0f));
        var blue = new AnimationClip("Blue");
        blue.SetCurve("Back", WidgetProperty.ColorR, AnimationCurve.Constant(0f, 1f, 0f));
        blue.SetCurve("Back", WidgetProperty.ColorB, AnimationCurve.Constant(0f, 1f, 1f));
        rig.anim.AddClip(red, "Red");
        rig.anim.AddClip(blue, "Blue");

        rig.anim.Play("Red");
        ui.Host.RunFrame(0.1);
        Assert.Equal(new Color(1f, 0f, 0f, 0.7f), rig.back.color); // alpha is left to alpha curves

        // Half way through a cross-fade: red and blue half each; green only in red, so it stays red's.
        rig.anim.CrossFade("Blue", 0.5f);
        // 0.25 s of a 0.5 s fade gives each clip weight one half: r = 1 * 0.5 + 0 * 0.5 and b = 0
        // * 0.5 + 1 * 0.5. Green has no curve in Blue, so Red's 0 stands alone.
        ui.Host.RunFrame(0.25);
        var c = rig.back.color;
        Assert.Equal((0.5f, 0f, 0.5f, 0.7f), (MathF.Round(c.r, 3), MathF.Round(c.g, 3), MathF.Round(c.b, 3), c.a));
    }

    [Fact]
    public void Sampling_a_clip_poses_widgets_and_names_it_cannot_animate_are_reported()
    {
        using var ui = new UIScreen();
        var rig = new PanelRig(ui);
        // Opened before the clip is built, so the warning is caught whichever call on the clip
        // raises it.
        using var log = new LogCapture();
        var clip = new AnimationClip("Flash");
        clip.SetCurve("Back", "alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Back", "color.g", AnimationCurve.Linear(0f, 1f, 1f, 0.5f));
        clip.SetCurve("Back", "colour.g", AnimationCurve.Linear(0f, 1f, 1f, 0.5f));

        // Sampling poses the objects directly, with no player and no frame run. At 0.5 s alpha is
        // half way from 1 to 0, and green half way from 1 to 0.5, which is 0.75.
        clip.SampleAnimation(rig.panel.gameObject, 0.5f);

        Assert.Equal(0.5f, rig.back.alpha, 3);
        Assert.Equal(0.75f, rig.back.color.g, 3);
        Assert.Equal(1f, rig.panel.alpha); // the curves name the sprite, not the panel
        Assert.True(log.HasWarning("cannot animate \"colour.g\" of \"Back\""));
        Assert.Equal(1f, clip.length);
    }
}
