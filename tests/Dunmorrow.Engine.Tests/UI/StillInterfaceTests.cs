/*
 * Compares whole drawings as text to show that leaving out the layout of an unchanged interface
 * hides no change. Scene builds a fixed mixture of widgets, Apply makes one named change to it,
 * and Drawn turns the current draw list into a string. The theory makes a change once after the
 * scene has stood still and once before its first frame, and the two strings must match. Further
 * cases count layout passes and check that hit areas and followers keep up. Build is static and
 * draws what exists, so one UIScreen is disposed before the next is made.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

/// <summary>A still interface is laid out once and drawn from then on as it was; any change it
/// draws from shows in the next frame exactly as if the interface had been made that way.</summary>
public class StillInterfaceTests
{
    /// <summary>A small screen with a bit of everything a change can touch.</summary>
    private sealed class Scene
    {
        public readonly UIPanel Panel;
        public readonly UILabel Label;
        public readonly UISprite Box;
        public readonly Transform Group;
        public readonly UISprite Child;
        public readonly UISprite Hidden;
        public readonly GameObject Off;
        public readonly UIGrid Grid;
        public readonly UISprite Pinned;
        public readonly GameObject Marker;
        public readonly UIScreen Ui;

        public Scene(UIScreen ui)
        {
            Ui = ui;
            Panel = new GameObject("Panel", ui.Root.transform).AddComponent<UIPanel>();
            Panel.clipping = UIClipping.HardClip;
            // The region spans -400..400 by -250..250 and holds the panel's sprites as they are
            // first placed, so a change of clipOffset alone can push some of them out.
            Panel.baseClipRegion = new Vector4(0, 0, 800, 500);
            Label = ui.Add<UILabel>("Title", Panel.transform, y: 200);
            Label.text = "Hello";
            Box = ui.Add<UISprite>("Box", Panel.transform, 120, 60, x: -200);
            // Has no widget of its own: moving, turning or deactivating it must reach Child, whose
            // own local position stays the same.
            Group = new GameObject("Group", Panel.transform).transform;
            Child = ui.Add<UISprite>("Child", Group, 40, 40, x: 100);
            Hidden = ui.Add<UISprite>("Hidden", Panel.transform, 30, 30, x: 250);
            // Hidden and Off are absent in two different ways, one by a disabled component and one
            // by an inactive object, and a separate change brings each of them back.
            Hidden.enabled = false;
            Off = ui.Add<UISprite>("Off", Panel.transform, 30, 30, x: -250).gameObject;
            Off.SetActive(false);
            Grid = new GameObject("Grid", ui.Root.transform).AddComponent<UIGrid>();
            Grid.cellWidth = 50;
            Grid.transform.localPosition = new Vector3(-500, -300, 0);
            ui.Add<UISprite>("a", Grid.transform, 20, 20);
            ui.Add<UISprite>("b", Grid.transform, 20, 20);
            // Anchored to an object of the world, which never tells the interface it moved.
            Marker = new GameObject("Marker");
            Marker.transform.localPosition = new Vector3(300, -200, 0);
            Pinned = ui.Add<UISprite>("Pinned", width: 10, height: 10);
            // The four sides are measured from the marker's point, the right and top ones 10
            // further, which gives a 10 x 10 box with its lower left corner on the marker.
            Pinned.SetAnchor(Marker.transform, 0f, 0, 0f, 0, 0f, 10, 0f, 10);
            // A pulsing focus mark, hidden while nothing has the focus.
            var mark = ui.Add<UISprite>("Mark").gameObject.AddComponent<UIFocusHighlight>();
            mark.ringSprite = "Circle";
            // Although the mark pulses with time, while hidden it must cause no layout pass, or
            // the count in the still-interface test would keep rising.
            mark.pulsesPerSecond = 1.5f;
        }
    }

    /// <summary>
    /// A name here needs a case with the same text in Apply: an unknown one throws there, and a
    /// case missing from this list is not run.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "label text", "sprite colour", "sprite alpha", "sprite name", "sprite fill", "sprite size", "depth",
        "child moved", "group moved", "group turned", "panel alpha", "panel clip", "widget enabled",
        "object activated", "object deactivated", "object added", "object destroyed", "component removed",
        "child reparented", "grid repositioned", "world anchor moved", "root height",
    };

    private static void Apply(string change, Scene s)
    {
        // Runs on a scene that has already been drawn and on one that has had no frame yet, so a
        // case may rely on nothing but what the constructor has set up.
        switch (change)
        {
            case "label text": s.Label.text = "Goodbye"; break;
            case "sprite colour": s.Box.color = Color.red; break;
            case "sprite alpha": s.Child.alpha = 0.25f; break;
            case "sprite name": s.Box.spriteName = "Circle"; break;
            case "sprite fill": s.Box.type = UISpriteType.Filled; s.Box.fillAmount = 0.5f; break;
            case "sprite size": s.Box.width = 200; break;
            case "depth": s.Box.depth = 5; break;
            case "child moved": s.Child.transform.localPosition = new Vector3(150, 30, 0); break;
            // Child sits at (100, 0) in the group, so it should be drawn round (60, -80) although
            // its own transform was not touched.
            case "group moved": s.Group.localPosition = new Vector3(-40, -80, 0); break;
            case "group turned": s.Group.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            case "panel alpha": s.Panel.alpha = 0.4f; break;
            // Moves the clip region to x -100..700, which leaves Box, at -260..-140, outside it.
            case "panel clip": s.Panel.clipOffset = new Vector2(300, 0); break;
            case "widget enabled": s.Hidden.enabled = true; break;
            case "object activated": s.Off.SetActive(true); break;
            case "object deactivated": s.Group.gameObject.SetActive(false); break;
            case "object added": s.Ui.Add<UISprite>("New", s.Group, 16, 16, y: -60); break;
            case "object destroyed": EngineObject.Destroy(s.Child.gameObject); break;
            // Destroys the sprite component alone and leaves its game object in place, unlike the
            // case above, which destroys the whole object.
            case "component removed": EngineObject.Destroy(s.Box); break;
            case "child reparented": s.Child.transform.SetParent(s.Grid.transform, false); break;
            case "grid repositioned":
                s.Ui.Add<UISprite>("c", s.Grid.transform, 20, 20);
                // Asks for the grid to be laid out at the next pass, so that the new sprite gets a
                // cell.
                s.Grid.repositionNow = true;
                break;
            case "world anchor moved": s.Marker.transform.localPosition = new Vector3(-300, 100, 0); break;
            case "root height": s.Ui.Root.manualHeight = 1080; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_interface_stood_still_draws_as_if_it_had_been_made_so(string change)
    {
        string before, after;
        using (var ui = new UIScreen())
        {
            var scene = new Scene(ui);
            // Lets the first layout settle, so that the change meets an interface that is standing
            // still.
            ui.Frames(5);
            before = Drawn();
            Apply(change, scene);
            ui.Frames(3);
            // Has to be read inside the using block, while the screen and its widgets still exist.
            after = Drawn();
        }
        string expected;
        using (var ui = new UIScreen())
        {
            // The change comes before the first frame here, so no earlier layout can have left
            // anything behind in the expected drawing.
            Apply(change, new Scene(ui));
            ui.Frames(3);
            expected = Drawn();
        }
        // Makes sure the change is visible at all. Without this check, a change that altered
        // nothing in the drawing would pass even if the interface had ignored it.
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, after);
    }

    [Fact]
    public void A_still_interface_is_laid_out_once_and_drawn_the_same()
    {
        using var ui = new UIScreen();
        var scene = new Scene(ui);
        ui.Frames(5);
        var module = ui.Host.GetModule<UIModule>()!;
        int passes = module.LayoutPasses;
        string drawn = Drawn();
        // Neither idle frames nor building the draw list may add a pass; the count is read again
        // after Drawn for the second of these.
        ui.Frames(10);
        Assert.Equal(passes, module.LayoutPasses);
        Assert.Equal(drawn, Drawn());
        Assert.Equal(passes, module.LayoutPasses);

        // One change, one pass (and one more for what that pass itself moved, at most).
        scene.Label.text = "Again";
        ui.Frames(10);
        Assert.InRange(module.LayoutPasses - passes, 1, 2);
    }

    [Fact]
    public void A_hit_area_that_moved_takes_the_touch_where_it_now_is()
    {
        using var ui = new UIScreen();
        var button = ui.Button("Play", width: 100, height: 60, x: -300);
        var log = button.GetComponent<EventLog>()!;
        ui.Frames(5);
        button.transform.localPosition = new Vector3(300, 0, 0);
        // One frame is enough for the hit area to be found at its new place, 600 to the right of
        // where it was first laid out.
        ui.Frames();
        ui.Tap(UIScreen.Screen(300, 0));
        Assert.Contains("click", log.Events);

        // Cleared so that the click of the first tap cannot be taken for one from the second.
        log.Events.Clear();
        button.GetComponent<UIHitArea>()!.enabled = false;
        ui.Frames();
        ui.Tap(UIScreen.Screen(300, 0));
        Assert.DoesNotContain("click", log.Events);
    }

    [Fact]
    public void A_widget_following_the_world_is_laid_out_every_frame_its_target_moves()
    {
        using var ui = new UIScreen();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Ten units back from the bear, so that it is in front of the camera and its move to x = 2
        // shows as a move to the right.
        camera.transform.localPosition = new Vector3(0, 0, -10);
        var bear = new GameObject("Bear");
        var bar = ui.Add<UISprite>("Bar", width: 40, height: 8);
        var follow = bar.gameObject.AddComponent<UIFollowTarget>();
        follow.target = bear.transform;
        // Given explicitly, since this camera is not tagged as the main one.
        follow.gameCamera = camera;
        ui.Frames(3);
        float x = bar.transform.localPosition.X;
        bear.transform.localPosition = new Vector3(2, 0, 0);
        ui.Frames();
        Assert.True(bar.transform.localPosition.X > x + 1f);
    }

    /// <summary>The whole interface as drawn for the screen, as text (textures by name).</summary>
    private static string Drawn()
    {
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var text = new StringBuilder();
        // Commands refer to ranges in one shared vertex list, so each command's line is followed
        // by the position, UV and colour of its own vertices. A different order, clip rectangle or
        // vertex therefore makes the strings differ.
        var vertices = list.Vertices;
        foreach (var c in list.Commands)
        {
            // The invariant culture keeps number formats independent of the machine's settings,
            // and a command without a texture prints an empty name.
            text.Append(CultureInfo.InvariantCulture, $"{c.kind} {c.texture?.name} {c.clip} {c.text} {c.textPosition} {c.fontSize} {c.textColor} {c.textRotation}\n");
            for (int i = c.firstVertex; i < c.firstVertex + c.vertexCount; i++)
                text.Append(CultureInfo.InvariantCulture, $"  {vertices[i].position} {vertices[i].uv} {vertices[i].color.r},{vertices[i].color.g},{vertices[i].color.b},{vertices[i].color.a}\n");
        }
        return text.ToString();
    }
}
