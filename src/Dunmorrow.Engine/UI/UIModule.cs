namespace Dunmorrow.Engine;

/// <summary>
/// The interface of one host: its roots and panels, the layout pass, hit testing, the event
/// system behind <see cref="UICamera"/> and the draw list for the backend.
/// Input is handled at the start of each frame, right after the input module has polled and
/// before any Update runs (module order -900): the pass lays the interface out as it was drawn
/// last frame, then presses, releases, clicks, drags, hovers, keyboard focus and typing are
/// delivered. So every Update of a frame sees that frame's touch results.
/// </summary>
public sealed partial class UIModule : IEngineModule, IUiDrawSource
{
    private static readonly ITextMeasurer FallbackMeasurer = new FixedAdvanceTextMeasurer();
    private readonly List<UIRoot> roots = new();
    private readonly List<UIPanel> panelList = new();
    private readonly UILayoutContext queryContext = new();

    public int Order => -900;

    /// <summary>The module of the current host, when there is one.</summary>
    public static UIModule? Current => EngineHost.Current?.GetModule<UIModule>();

    /// <summary>Measures label text for roots without their own measurer (the backend sets the real font's).</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    public IReadOnlyList<UIRoot> Roots => roots;

    public IReadOnlyList<UIPanel> Panels => panelList;

    internal void AddRoot(UIRoot root)
    {
        if (!roots.Contains(root)) roots.Add(root);
        NoteChange();
    }

    internal void RemoveRoot(UIRoot root)
    {
        roots.Remove(root);
        NoteChange();
    }

    internal void AddPanel(UIPanel panel)
    {
        if (!panelList.Contains(panel)) panelList.Add(panel);
    }

    internal void RemovePanel(UIPanel panel) => panelList.Remove(panel);

    internal ITextMeasurer MeasurerFor(UIRoot? root) => root?.textMeasurer ?? TextMeasurer ?? EngineHost.Current?.Rendering.TextMeasurer ?? FallbackMeasurer;

    /// <summary>A layout context for the root above an object and the current screen, for queries
    /// outside the layout pass (screen rectangles, anchors updated on demand).</summary>
    internal static UILayoutContext? ContextFor(Transform t)
    {
        var module = Current;
        var root = UIRoot.FindRoot(t);
        if (module is null || root is null) return null;
        module.queryContext.Begin(root, Screen.width, Screen.height, module.MeasurerFor(root));
        return module.queryContext;
    }

    /// <summary>The measurer for a label: its root's, the host's default, or fixed advances.</summary>
    internal static ITextMeasurer MeasurerFor(Transform t)
    {
        var module = Current;
        var root = UIRoot.FindRoot(t);
        if (module is null) return root?.textMeasurer ?? FallbackMeasurer;
        return module.MeasurerFor(root);
    }

    public void Shutdown(EngineHost host)
    {
        ClearInputState();
        roots.Clear();
        panelList.Clear();
    }
}
