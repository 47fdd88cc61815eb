using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Showroom;

/// <summary>
/// An interface panel filled by hand into the frame's draw list (stands in for the UI toolkit): a
/// title, a live stats label, a button that stops and starts the drive, a slider for the bend and a
/// clipped scroll list. Texts are made once (the stats label once a second).
/// </summary>
public sealed class ShowroomPanel : Behaviour, IUiDrawSource
{
    private const float X = 24, Y = 24, W = 330, Pad = 16;
    private const float ListTop = 248, ListHeight = 176, RowHeight = 32;
    private static readonly Color32 PanelColor = new(18, 24, 34, 205);
    private static readonly Color32 Edge = new(255, 196, 92, 255);
    private readonly string[] rows = new string[24];
    private string stats = "";
    private float statsTimer;
    private int frames;
    private float slider = 0.7f;
    private float scroll;
    private bool draggingSlider, draggingList, pressedButton;
    private float lastPointerY;
    private ShowroomDriver? driver;
    private ShowroomBend? bend;

    /// <summary>What the preview camera films, shown beside the title.</summary>
    public RenderTexture? preview;

    protected override void Awake()
    {
        string[] kinds = ["Straight road", "Left bend", "Right bend", "Hill crest", "Bridge", "Farm gate", "Village", "Forest edge"];
        for (int i = 0; i < rows.Length; i++) rows[i] = $"{i + 1,2}. {kinds[i % kinds.Length]}";
    }

    protected override void OnEnable() => EngineHost.Current?.Rendering.AddUiSource(this);

    protected override void OnDisable() => EngineHost.Current?.Rendering.RemoveUiSource(this);

    protected override void Start()
    {
        driver = GameObject.Find("Main Camera")?.GetComponent<ShowroomDriver>();
        bend = GameObject.Find("Bend")?.GetComponent<ShowroomBend>();
    }

    private RectF ButtonRect => new(X + Pad, Y + 104, W - 2 * Pad, 44);

    private RectF SliderRect => new(X + Pad, Y + 186, W - 2 * Pad, 10);

    private RectF ListRect => new(X + Pad, Y + ListTop, W - 2 * Pad, ListHeight);

    protected override void Update()
    {
        frames++;
        statsTimer += Time.unscaledDeltaTime;
        if (statsTimer >= 1f)
        {
            var host = EngineHost.Current;
            stats = string.Create(CultureInfo.InvariantCulture, $"{frames / statsTimer:0} fps   {host?.Stats.DrawCalls ?? 0} draw calls");
            statsTimer = 0;
            frames = 0;
        }
        // Pointer in interface pixels (origin top left).
        var m = Input.mousePosition;
        var p = new Vector2(m.X, Screen.height - m.Y);
        if (Input.GetMouseButtonDown(0))
        {
            pressedButton = ButtonRect.Contains(p);
            var s = SliderRect;
            draggingSlider = new RectF(s.x - 8, s.y - 12, s.width + 16, s.height + 24).Contains(p);
            draggingList = ListRect.Contains(p);
            lastPointerY = p.Y;
        }
        if (Input.GetMouseButton(0))
        {
            if (draggingSlider) slider = Math.Clamp((p.X - SliderRect.x) / SliderRect.width, 0f, 1f);
            if (draggingList) scroll -= p.Y - lastPointerY;
            lastPointerY = p.Y;
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (pressedButton && ButtonRect.Contains(p) && driver is not null) driver.driving = !driver.driving;
            pressedButton = draggingSlider = draggingList = false;
        }
        if (ListRect.Contains(p)) scroll -= Input.mouseScrollDelta.Y * RowHeight;
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, rows.Length * RowHeight - ListHeight));
        if (bend is not null) bend.amount = slider;
    }

    public void Build(UiDrawList list, int screenWidth, int screenHeight)
    {
        var m = Input.mousePosition;
        var pointer = new Vector2(m.X, screenHeight - m.Y);
        float h = ListTop + ListHeight + Pad;
        // Shapes first, then texts grouped by size: every change of texture or clip costs a draw call.
        Rect(list, new RectF(X - 2, Y - 2, W + 4, 2), Edge, null);
        Rect(list, new RectF(X - 2, Y + h, W + 4, 2), Edge, null);
        Rect(list, new RectF(X - 2, Y, 2, h), Edge, null);
        Rect(list, new RectF(X + W, Y, 2, h), Edge, null);
        Rect(list, new RectF(X, Y, W, h), PanelColor, null);

        var b = ButtonRect;
        bool hover = b.Contains(pointer);
        var face = pressedButton && hover ? new Color32(196, 120, 40, 255) : hover ? new Color32(250, 170, 70, 255) : new Color32(232, 146, 52, 255);
        Rect(list, b, face, null);

        var s = SliderRect;
        Rect(list, s, new Color32(60, 70, 88, 255), null);
        Rect(list, new RectF(s.x, s.y, s.width * slider, s.height), new Color32(120, 200, 255, 255), null);
        Rect(list, new RectF(s.x + s.width * slider - 8, s.y - 7, 16, s.height + 14), new Color32(240, 244, 250, 255), null);

        if (preview is not null)
        {
            // Row 0 of a texture is its bottom, so the top of the quad takes v = 1.
            var p = new RectF(X + W + 12, Y, 140, 140);
            Rect(list, new RectF(p.x - 2, p.y - 2, p.width + 4, p.height + 4), Edge, null);
            var white = new Color32(255, 255, 255, 255);
            list.AddQuad(
                new UiVertex { position = new Vector2(p.x, p.y), uv = new Vector2(0, 1), color = white },
                new UiVertex { position = new Vector2(p.xMax, p.y), uv = new Vector2(1, 1), color = white },
                new UiVertex { position = new Vector2(p.xMax, p.yMax), uv = new Vector2(1, 0), color = white },
                new UiVertex { position = new Vector2(p.x, p.yMax), uv = new Vector2(0, 0), color = white },
                preview.texture, null);
        }

        var clip = ListRect;
        Rect(list, clip, new Color32(10, 14, 20, 230), null);
        int first = (int)(scroll / RowHeight);
        for (int i = first; i < rows.Length && i * RowHeight - scroll < ListHeight; i++)
        {
            float y = clip.y + i * RowHeight - scroll;
            Rect(list, new RectF(clip.x, y, clip.width, RowHeight - 2), i % 2 == 0 ? new Color32(38, 48, 64, 255) : new Color32(30, 38, 52, 255), clip);
        }
        for (int i = first; i < rows.Length && i * RowHeight - scroll < ListHeight; i++)
            list.AddText(rows[i], new Vector2(clip.x + 10, clip.y + i * RowHeight - scroll + 6), 18, new Color(0.9f, 0.93f, 0.97f), clip);

        list.AddText(stats, new Vector2(X + Pad, Y + 58), 18, new Color(0.78f, 0.84f, 0.92f), null);
        list.AddText("World bend", new Vector2(X + Pad, Y + 160), 18, Color.white, null);
        string label = driver is { driving: false } ? "Resume the drive" : "Pause the drive";
        var size = EngineHost.Current?.Rendering.TextMeasurer.Measure(label, 22) ?? new Vector2(150, 22);
        list.AddText(label, new Vector2(b.x + (b.width - size.X) / 2, b.y + (b.height - size.Y) / 2), 22, new Color(0.1f, 0.08f, 0.06f), null);
        list.AddText("Dunmorrow showroom", new Vector2(X + Pad, Y + 14), 28, new Color(1f, 0.86f, 0.55f), null);
    }

    private static void Rect(UiDrawList list, RectF r, Color32 c, RectF? clip)
    {
        var tl = new UiVertex { position = new Vector2(r.x, r.y), uv = new Vector2(0, 1), color = c };
        var tr = new UiVertex { position = new Vector2(r.xMax, r.y), uv = new Vector2(1, 1), color = c };
        var br = new UiVertex { position = new Vector2(r.xMax, r.yMax), uv = new Vector2(1, 0), color = c };
        var bl = new UiVertex { position = new Vector2(r.x, r.yMax), uv = new Vector2(0, 0), color = c };
        list.AddQuad(tl, tr, br, bl, null, clip);
    }
}
