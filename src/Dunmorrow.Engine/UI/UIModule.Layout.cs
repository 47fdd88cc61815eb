using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>The layout pass: one walk down every root that runs anchors and layout components,
/// groups widgets into panels, orders them for drawing and records the hit areas.</summary>
public sealed partial class UIModule
{
    private struct RootRec
    {
        public UIRoot root;
        public float scale;
        public float halfWidth;
        public float halfHeight;
        public Matrix4x4 toScreen;
    }

    private struct PanelRec
    {
        public UIPanel? panel;
        public int root;
        public int depth;
        public int order;
        public int rank;
        public float alpha;
        public bool hasClip;
        public RectF clip;
        public bool soft;
        public Vector2 softness;
    }

    private struct WidgetRec
    {
        public UIWidget widget;
        public int panel;
        public int order;
        public float alpha;
        public Matrix4x4 toRoot;
    }

    private struct HitRec
    {
        public UIHitArea area;
        public int panel;
        public int ownWidget;
        public int rangeStart;
        public int rangeEnd;
        public int order;
        public Vector2 a, b, c, d;
        public OrderKey key;
    }

    /// <summary>Drawing order: panel rank, then widget depth, then hierarchy order.</summary>
    private readonly record struct OrderKey(int Rank, int Depth, int Order) : IComparable<OrderKey>
    {
        public int CompareTo(OrderKey other)
        {
            int c = Rank.CompareTo(other.Rank);
            if (c != 0) return c;
            c = Depth.CompareTo(other.Depth);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }

    private sealed class PanelOrder : IComparer<int>
    {
        public List<PanelRec> panels = null!;

        public int Compare(int x, int y)
        {
            var a = panels[x];
            var b = panels[y];
            int c = a.depth.CompareTo(b.depth);
            return c != 0 ? c : a.order.CompareTo(b.order);
        }
    }

    private sealed class WidgetOrder : IComparer<int>
    {
        public UIModule module = null!;

        public int Compare(int x, int y) => module.KeyOf(x).CompareTo(module.KeyOf(y));
    }

    private readonly List<RootRec> rootRecs = new();
    private readonly List<PanelRec> panelRecs = new();
    private readonly List<WidgetRec> widgetRecs = new();
    private readonly List<HitRec> hitRecs = new();
    private readonly List<int> panelSort = new();
    private readonly List<int> drawOrder = new();
    private readonly List<UIRoot> rootScratch = new();
    private readonly UILayoutContext passContext = new();
    private readonly UIDrawContext drawContext = new();
    private readonly PanelOrder panelOrder = new();
    private readonly WidgetOrder widgetOrder = new();
    // Sorting with a stored comparison allocates nothing; an IComparer would be wrapped each time.
    private Comparison<int>? panelComparison;
    private Comparison<int>? widgetComparison;
    private int orderCounter;
    private bool collecting;
    private int collectedWidth = 1;
    private int collectedHeight = 1;

    /// <summary>Widgets laid out by the last pass (drawn or not).</summary>
    public int LastWidgetCount => widgetRecs.Count;

    /// <summary>Hit areas found by the last pass.</summary>
    public int LastHitAreaCount => hitRecs.Count;

    private OrderKey KeyOf(int widgetIndex)
    {
        var w = widgetRecs[widgetIndex];
        return new OrderKey(panelRecs[w.panel].rank, w.widget.depth, w.order);
    }

    /// <summary>Lays out every root for a screen of this size and records what draws and what takes touches.</summary>
    internal void Collect(int screenWidth, int screenHeight)
    {
        if (collecting) return;
        collecting = true;
        try
        {
            CollectAll(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        }
        finally
        {
            collecting = false;
        }
    }

    private void CollectAll(int screenWidth, int screenHeight)
    {
        rootRecs.Clear();
        panelRecs.Clear();
        widgetRecs.Clear();
        hitRecs.Clear();
        orderCounter = 0;
        collectedWidth = screenWidth;
        collectedHeight = screenHeight;

        // Roots may enable or disable others from a layout hook; walk a copy.
        rootScratch.Clear();
        rootScratch.AddRange(roots);
        foreach (var root in rootScratch)
        {
            if (!EngineObject.IsAlive(root) || !root.isActiveAndEnabled) continue;
            root.SyncLayerCamera(screenWidth, screenHeight);
            passContext.Begin(root, screenWidth, screenHeight, MeasurerFor(root));
            float s = passContext.Scale;
            var rr = new RootRec
            {
                root = root,
                scale = s,
                halfWidth = screenWidth / 2f,
                halfHeight = screenHeight / 2f,
                toScreen = new Matrix4x4(
                    s, 0, 0, 0,
                    0, -s, 0, 0,
                    0, 0, 1, 0,
                    screenWidth / 2f, screenHeight / 2f, 0, 1),
            };
            rootRecs.Add(rr);
            int rootIndex = rootRecs.Count - 1;
            // Widgets with no panel above them belong to the root's own group.
            panelRecs.Add(new PanelRec { panel = null, root = rootIndex, depth = 0, order = orderCounter++, alpha = 1f });
            Visit(root.gameObject, panelRecs.Count - 1, 1f, rootIndex);
        }

        panelSort.Clear();
        for (int i = 0; i < panelRecs.Count; i++) panelSort.Add(i);
        panelOrder.panels = panelRecs;
        panelSort.Sort(panelComparison ??= panelOrder.Compare);
        for (int r = 0; r < panelSort.Count; r++)
        {
            var p = panelRecs[panelSort[r]];
            p.rank = r;
            panelRecs[panelSort[r]] = p;
        }

        drawOrder.Clear();
        for (int i = 0; i < widgetRecs.Count; i++) drawOrder.Add(i);
        widgetOrder.module = this;
        drawOrder.Sort(widgetComparison ??= widgetOrder.Compare);

        for (int i = 0; i < hitRecs.Count; i++)
        {
            var h = hitRecs[i];
            OrderKey key;
            if (h.ownWidget >= 0) key = KeyOf(h.ownWidget);
            else
            {
                key = new OrderKey(panelRecs[h.panel].rank, int.MinValue, h.order);
                for (int w = h.rangeStart; w < h.rangeEnd; w++)
                {
                    var k = KeyOf(w);
                    if (k.CompareTo(key) > 0) key = k;
                }
            }
            h.key = key;
            hitRecs[i] = h;
        }
    }

    private void Visit(GameObject go, int panelIndex, float alphaAbove, int rootIndex)
    {
        if (!go.activeInHierarchy) return;
        var ctx = passContext;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUILayoutHook hook || comps[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            bool show;
            try
            {
                show = hook.OnUILayout(ctx);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b.GetType().Name + " on " + b.name + ": layout");
                show = true;
            }
            if (!show || !go.activeInHierarchy) return;
        }

        UIPanel? panel = null;
        UIWidget? widget = null;
        UIHitArea? area = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIPanel p when panel is null && p.isActiveAndEnabled:
                    panel = p;
                    break;
                case UIWidget w when widget is null && w.isActiveAndEnabled:
                    widget = w;
                    break;
                case UIHitArea h when area is null && h.isActiveAndEnabled:
                    area = h;
                    break;
            }
        }

        if (panel is not null) panelIndex = AddPanel(panel, panelIndex, rootIndex);
        var pr = panelRecs[panelIndex];
        float childAlpha = alphaAbove;
        int own = -1;
        Matrix4x4 toRoot = default;
        bool haveMatrix = false;
        if (widget is not null)
        {
            try
            {
                widget.Layout(ctx);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, widget.GetType().Name + " on " + widget.name + ": layout");
            }
            toRoot = ctx.ToRoot(go.transform);
            haveMatrix = true;
            float a = Math.Clamp(widget.alpha, 0f, 1f) * alphaAbove * pr.alpha;
            widget.panel = pr.panel;
            widget.finalAlpha = a;
            var rect = UILayoutContext.TransformRect(toRoot, widget.GetLocalRect());
            widget.isVisible = a > 0.001f && (!pr.hasClip || UILayoutContext.Overlaps(rect, pr.clip));
            own = widgetRecs.Count;
            widgetRecs.Add(new WidgetRec { widget = widget, panel = panelIndex, order = orderCounter++, alpha = a, toRoot = toRoot });
            childAlpha *= Math.Clamp(widget.alpha, 0f, 1f);
        }

        int hitIndex = -1;
        if (area is not null)
        {
            if (!haveMatrix) toRoot = ctx.ToRoot(go.transform);
            var r = area.GetLocalRect(widget);
            hitIndex = hitRecs.Count;
            hitRecs.Add(new HitRec
            {
                area = area,
                panel = panelIndex,
                ownWidget = own,
                rangeStart = widgetRecs.Count,
                order = orderCounter++,
                a = Vector2.Transform(new Vector2(r.x, r.y), toRoot),
                b = Vector2.Transform(new Vector2(r.x, r.yMax), toRoot),
                c = Vector2.Transform(new Vector2(r.xMax, r.yMax), toRoot),
                d = Vector2.Transform(new Vector2(r.xMax, r.y), toRoot),
            });
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, panelIndex, childAlpha, rootIndex);

        if (hitIndex >= 0)
        {
            var h = hitRecs[hitIndex];
            h.rangeEnd = widgetRecs.Count;
            hitRecs[hitIndex] = h;
        }
    }

    private int AddPanel(UIPanel panel, int parentIndex, int rootIndex)
    {
        var parent = panelRecs[parentIndex];
        var rec = new PanelRec
        {
            panel = panel,
            root = rootIndex,
            depth = panel.depth,
            order = orderCounter++,
            alpha = parent.alpha * Math.Clamp(panel.alpha, 0f, 1f),
            hasClip = parent.hasClip,
            clip = parent.clip,
            soft = parent.soft,
            softness = parent.softness,
        };
        if (panel.clipping != UIClipping.None)
        {
            var own = panel.GetRootClipRect(passContext);
            rec.clip = parent.hasClip ? UILayoutContext.Intersect(parent.clip, own) : own;
            rec.hasClip = true;
            rec.soft = panel.clipping == UIClipping.SoftClip;
            rec.softness = rec.soft ? Vector2.Max(Vector2.Zero, panel.clipSoftness) : Vector2.Zero;
        }
        panelRecs.Add(rec);
        return panelRecs.Count - 1;
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Appends the interface to the list (the backend gathers every source into one list).</summary>
    public void Build(UiDrawList list, int screenWidth, int screenHeight)
    {
        Collect(screenWidth, screenHeight);
        var ctx = drawContext;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            var rec = widgetRecs[drawOrder[i]];
            var w = rec.widget;
            if (!w.isVisible || !EngineObject.IsAlive(w)) continue;
            var p = panelRecs[rec.panel];
            var rr = rootRecs[p.root];
            RectF? clip = p.hasClip ? ToScreenRect(p.clip, rr) : null;
            var tint = w.color;
            tint.a = rec.alpha;
            ctx.Begin(list, rec.toRoot * rr.toScreen, clip, p.soft, p.softness * rr.scale, tint);
            try
            {
                w.OnFill(ctx);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, w.GetType().Name + " on " + w.name + ": drawing");
            }
        }
    }

    private static RectF ToScreenRect(RectF rootRect, in RootRec rr) => new(
        (rootRect.x * rr.scale) + rr.halfWidth,
        rr.halfHeight - (rootRect.yMax * rr.scale),
        rootRect.width * rr.scale,
        rootRect.height * rr.scale);

    // ---- hit testing ---------------------------------------------------------------------------

    /// <summary>The topmost hit area under a screen point (pixels, origin lower left) in the last pass.</summary>
    internal GameObject? HitTest(Vector2 screenPoint)
    {
        int best = -1;
        OrderKey bestKey = default;
        for (int i = 0; i < hitRecs.Count; i++)
        {
            var h = hitRecs[i];
            if (!EngineObject.IsAlive(h.area) || !h.area.isActiveAndEnabled) continue;
            var p = panelRecs[h.panel];
            var rr = rootRecs[p.root];
            var q = new Vector2((screenPoint.X - rr.halfWidth) / rr.scale, (screenPoint.Y - rr.halfHeight) / rr.scale);
            if (p.hasClip && !p.clip.Contains(q)) continue;
            if (!InQuad(q, h.a, h.b, h.c, h.d)) continue;
            if (best < 0 || h.key.CompareTo(bestKey) > 0)
            {
                best = i;
                bestKey = h.key;
            }
        }
        return best < 0 ? null : hitRecs[best].area.gameObject;
    }

    /// <summary>Lays the interface out now for the current screen and hit-tests the point.</summary>
    internal GameObject? RaycastNow(Vector2 screenPoint)
    {
        if (!collecting) Collect(Screen.width, Screen.height);
        return HitTest(screenPoint);
    }

    private static bool InQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(d - c, p - c), s3 = Cross(a - d, p - d);
        bool anyNeg = s0 < 0f || s1 < 0f || s2 < 0f || s3 < 0f;
        bool anyPos = s0 > 0f || s1 > 0f || s2 > 0f || s3 > 0f;
        if (anyNeg && anyPos) return false;
        // A degenerate (zero-sized) area takes nothing.
        return anyNeg || anyPos;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    /// <summary>The centre on screen (pixels, origin lower left) of each enabled button and text
    /// field area in the last pass: where keyboard focus can go.</summary>
    private void CollectButtonCenters(List<(GameObject go, Vector2 center)> into)
    {
        into.Clear();
        for (int i = 0; i < hitRecs.Count; i++)
        {
            var h = hitRecs[i];
            if (!EngineObject.IsAlive(h.area) || !h.area.isActiveAndEnabled) continue;
            var go = h.area.gameObject;
            bool focusable = go.GetComponent<UIButton>() is { } button
                ? button.isEnabled
                : go.GetComponent<UIInput>() is { isActiveAndEnabled: true };
            if (!focusable) continue;
            var p = panelRecs[h.panel];
            var rr = rootRecs[p.root];
            var centre = (h.a + h.b + h.c + h.d) / 4f;
            if (p.hasClip && !p.clip.Contains(centre)) continue;
            into.Add((go, new Vector2((centre.X * rr.scale) + rr.halfWidth, (centre.Y * rr.scale) + rr.halfHeight)));
        }
    }
}
