/*
 * Builds the showroom's panel in code and links its widgets to the scene's camera drive and world
 * bend. Start looks up both behaviours by object name and then calls Build, which lays everything
 * out from the panel's top left corner, with negative y downwards, and leaves the scroll list to
 * BuildList. The button and the slider then change the behaviours through callbacks, while Update
 * refreshes the stats label. Either behaviour may be missing: its control is still shown but
 * changes nothing.
 */
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Showroom;

/// <summary>
/// The showroom's interface, made of toolkit widgets: a title, a live stats label, a button that
/// stops and starts the drive, a slider for the bend, a clipped scroll list and the preview of a
/// model filmed by its own camera. The stats text changes once a second.
/// </summary>
public sealed class ShowroomPanel : Behaviour
{
    private const int W = 330, Pad = 16, ListHeight = 176, RowHeight = 32;
    private static readonly Color Edge = new(1f, 0.77f, 0.36f);
    private UILabel? stats;
    private UILabel? buttonLabel;
    /// <summary>
    /// Unscaled seconds since the stats text last changed. Update resets it together with the frame
    /// count, as the rate shown is their quotient.
    /// </summary>
    private float statsTimer;
    private int frames;
    private ShowroomDriver? driver;
    private ShowroomBend? bend;

    /// <summary>What the preview camera films, shown beside the panel.</summary>
    public RenderTexture? preview;

    /// <summary>
    /// The lookups come first because Build reads the bend amount for the slider's starting value.
    /// The preview has to be set before this runs, since Build looks at it once.
    /// </summary>
    protected override void Start()
    {
        driver = GameObject.Find("Main Camera")?.GetComponent<ShowroomDriver>();
        bend = GameObject.Find("Bend")?.GetComponent<ShowroomBend>();
        Build();
    }

    private void Build()
    {
        var atlas = AtlasBuilder.BuildBase();
        var root = new GameObject("UI Root", transform).AddComponent<UIRoot>();
        root.gameObject.AddComponent<UIPanel>();
        var corner = new GameObject("Corner", root.transform);
        var anchor = corner.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.TopLeft;
        anchor.pixelOffset = new Vector2(24, -24);
        // 248 is the distance from the panel's top to the list, the same figure BuildList uses.
        // With the list's 176 and a bottom margin of 16 the panel is 440 high.
        float h = 248 + ListHeight + Pad;

        // Three units larger than the back on each side, 336 by 446 and shifted by -3 and 3, so
        // that a coloured edge shows around it.
        Sprite(atlas, "Frame", corner.transform, "RoundedPanel", W + 6, (int)h + 6, new Vector2(-3, 3), Edge, depth: 0);
        Sprite(atlas, "Back", corner.transform, "RoundedPanel", W, (int)h, Vector2.Zero, new Color(0.07f, 0.09f, 0.13f, 0.85f), depth: 1);
        // Drawn after the smaller texts: each change of font size costs the renderer a texture switch.
        Label("Title", corner.transform, "Dunmorrow showroom", 28, new Vector2(Pad, -14), new Color(1f, 0.86f, 0.55f)).depth = 11;
        stats = Label("Stats", corner.transform, "", 18, new Vector2(Pad, -58), new Color(0.78f, 0.84f, 0.92f));

        var button = Sprite(atlas, "Drive button", corner.transform, "Button", W - 2 * Pad, 44, new Vector2(Pad, -104), new Color(0.91f, 0.57f, 0.2f), depth: 2);
        button.gameObject.AddComponent<UIHitArea>();
        var ub = button.gameObject.AddComponent<UIButton>();
        ub.tweenTarget = button.gameObject;
        ub.hover = new Color(0.98f, 0.67f, 0.27f);
        ub.pressed = new Color(0.77f, 0.47f, 0.16f);
        ub.onClick.Add(() =>
        {
            if (driver is null) return;
            driver.driving = !driver.driving;
            if (buttonLabel is not null) buttonLabel.text = driver.driving ? "Pause the drive" : "Resume the drive";
        });
        // The position is relative to the button's top left corner: 149 and -22 are the middle of
        // its 298 by 44 area, matching the centre pivot.
        buttonLabel = Label("Caption", button.transform, "Pause the drive", 18, new Vector2((W - 2 * Pad) / 2f, -22), new Color(0.1f, 0.08f, 0.06f), UIPivot.Center);

        Label("Bend caption", corner.transform, "World bend", 18, new Vector2(Pad, -160), Color.white);
        var back = Sprite(atlas, "Bend slider", corner.transform, "SliderBack", W - 2 * Pad, 12, new Vector2(Pad, -188), new Color(0.24f, 0.27f, 0.35f), depth: 2);
        back.gameObject.AddComponent<UIHitArea>();
        var fill = Sprite(atlas, "Fill", back.transform, "SliderFill", W - 2 * Pad, 12, Vector2.Zero, new Color(0.47f, 0.78f, 1f), depth: 3);
        var thumb = Sprite(atlas, "Thumb", back.transform, "Thumb", 22, 26, new Vector2(0, 7), Color.white, depth: 4);
        thumb.pivot = UIPivot.Top;
        thumb.gameObject.AddComponent<UIHitArea>();
        var slider = back.gameObject.AddComponent<UISlider>();
        slider.foregroundWidget = fill;
        slider.thumb = thumb.transform;
        slider.value = bend?.amount ?? 0.7f;
        slider.onChange.Add(() =>
        {
            if (bend is not null) bend.amount = slider.value;
        });

        BuildList(atlas, corner.transform);

        if (preview is not null)
        {
            // The frame is 144 square and the picture 140, placed 2 units in from its left and
            // top, which leaves an even border of 2.
            Sprite(atlas, "Preview frame", corner.transform, "White", 144, 144, new Vector2(W + 10, 2), Edge, depth: 2);
            var tex = new GameObject("Preview", corner.transform).AddComponent<UITexture>();
            tex.mainTexture = preview.texture;
            tex.pivot = UIPivot.TopLeft;
            tex.SetDimensions(140, 140);
            tex.depth = 3;
            tex.transform.localPosition = new Vector3(W + 12, 0, 0);
        }
    }

    private static void BuildList(UIAtlas atlas, Transform parent)
    {
        string[] kinds = ["Straight road", "Left bend", "Right bend", "Hill crest", "Bridge", "Farm gate", "Village", "Forest edge"];
        int listWidth = W - 2 * Pad;
        var area = new GameObject("List", parent);
        // The list object sits at the middle of its area, x 165 and y -336, because the clip
        // region below is centred on it. Children therefore use offsets from the centre, such as
        // the back's half width to the left and half height up.
        area.transform.localPosition = new Vector3(Pad + listWidth / 2f, -248 - ListHeight / 2f, 0);
        var panel = area.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIClipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, listWidth, ListHeight);
        var view = area.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        Sprite(atlas, "List back", area.transform, "White", listWidth, ListHeight, new Vector2(-listWidth / 2f, ListHeight / 2f), new Color(0.04f, 0.05f, 0.08f, 0.9f), depth: 0);
        var grid = new GameObject("Rows", area.transform).AddComponent<UIGrid>();
        grid.maxPerLine = 1;
        grid.cellHeight = RowHeight;
        grid.cellWidth = listWidth;
        // Puts the centre of the first row at 88 - 16 = 72, so the top of its 32 high cell meets
        // the top of the clip area at 88.
        grid.transform.localPosition = new Vector3(0, ListHeight / 2f - RowHeight / 2f, 0);
        for (int i = 0; i < 24; i++)
        {
            var shade = i % 2 == 0 ? new Color(0.15f, 0.19f, 0.25f) : new Color(0.12f, 0.15f, 0.2f);
            var row = Sprite(atlas, "Row" + i.ToString("00", CultureInfo.InvariantCulture), grid.transform, "White", listWidth, RowHeight - 2, Vector2.Zero, shade, depth: 1);
            // Replaces the top left pivot set by Sprite, since the row's place and its label's
            // offset count from the row's middle.
            row.pivot = UIPivot.Center;
            row.gameObject.AddComponent<UIHitArea>();
            row.gameObject.AddComponent<UIDragScrollView>().scrollView = view;
            var text = string.Create(CultureInfo.InvariantCulture, $"{i + 1,2}. {kinds[i % kinds.Length]}");
            Label("Text", row.transform, text, 18, new Vector2(-listWidth / 2f + 10, 0), new Color(0.9f, 0.93f, 0.97f), UIPivot.Left);
        }
        // Has to follow the loop, because the rows are all created at zero and get their places
        // here.
        grid.Reposition();
    }

    private static UISprite Sprite(UIAtlas atlas, string name, Transform parent, string sprite, int w, int h, Vector2 at, Color color, int depth)
    {
        var s = new GameObject(name, parent).AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = sprite;
        s.type = sprite is "RoundedPanel" or "Button" ? UISpriteType.Sliced : UISpriteType.Simple;
        s.pivot = UIPivot.TopLeft;
        s.SetDimensions(w, h);
        s.color = color;
        s.depth = depth;
        s.transform.localPosition = new Vector3(at, 0);
        return s;
    }

    /// <summary>
    /// Depth 10 puts text above the sprites built here, whose depths go up to 4; the title raises
    /// its own to 11.
    /// </summary>
    private static UILabel Label(string name, Transform parent, string text, int size, Vector2 at, Color color, UIPivot pivot = UIPivot.TopLeft)
    {
        var l = new GameObject(name, parent).AddComponent<UILabel>();
        l.pivot = pivot;
        l.fontSize = size;
        l.text = text;
        l.color = color;
        l.depth = 10;
        l.transform.localPosition = new Vector3(at, 0);
        return l;
    }

    protected override void Update()
    {
        frames++;
        statsTimer += Time.unscaledDeltaTime;
        if (statsTimer < 1f || stats is null) return;
        var host = EngineHost.Current;
        // Divides by the time that really passed, not by a nominal second: 90 frames in 1.5
        // seconds show as 60 fps.
        stats.text = string.Create(CultureInfo.InvariantCulture, $"{frames / statsTimer:0} fps   {host?.Stats.DrawCalls ?? 0} draw calls");
        statsTimer = 0;
        frames = 0;
    }
}
