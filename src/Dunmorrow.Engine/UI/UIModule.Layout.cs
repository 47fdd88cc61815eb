/*
 * Walks the interface tree into flat lists of roots, panels, widgets and hit areas that refer to
 * each other by index, and then draws and hit-tests from those lists alone. Collect does nothing
 * while the last pass still stands; otherwise CollectAll clears the lists and Visit fills them
 * depth first. After the walk come panel ranks, then hit area keys, then highlights, then the draw
 * order, and each step needs the results of the one before. Build fills a draw list from the
 * records once per pass and hands it out again until the next pass. HitTest, which the input code
 * also uses, reads the same records.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>The layout pass: one walk down every root that runs anchors and layout components,
/// groups widgets into panels, orders them for drawing and records the hit areas. Focus highlights
/// are placed once the walk is over, over the control they mark and in that control's panel.</summary>
public sealed partial class UIModule
{
    /// <summary>
    /// Values for turning root space into screen pixels. The scale and halves give points with the
    /// origin at the lower left, as input uses; toScreen also flips y for drawing. On a 1280 × 720
    /// screen at scale 2, root point (100, 50) is (840, 460) for input and (840, 260) for drawing.
    /// </summary>
    private struct RootRec
    {
        public UIRoot root;
        public float scale;
        public float halfWidth;
        public float halfHeight;
        public Matrix4x4 toScreen;
    }

    /// <summary>
    /// One drawing group: an enabled panel, or a root's own group when panel is null. The alpha and
    /// clip already include the panels above, clip is in root space and means something only when
    /// hasClip is set, and rank stays 0 until the sort after the walk.
    /// </summary>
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

    /// <summary>
    /// One laid-out widget, recorded even when it is not visible. The alpha is the full product of
    /// the widget's own, its ancestors' and its panels' values.
    /// </summary>
    private struct WidgetRec
    {
        public UIWidget widget;
        public int panel;
        public int depth;
        public int order;
        public float alpha;
        public Matrix4x4 toRoot;
    }

    /// <summary>
    /// One touch area. ownWidget is the record of a widget on the same object, or -1. The widgets
    /// below the object fill rangeStart up to but not including rangeEnd, and a to d are the
    /// corners in root space, in order around the edge.
    /// </summary>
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
        /// <summary>
        /// A greater key is drawn later and lies on top. The first difference decides: rank 2 with
        /// depth 0 beats rank 1 with depth 50.
        /// </summary>
        public int CompareTo(OrderKey other)
        {
            int c = Rank.CompareTo(other.Rank);
            if (c != 0) return c;
            c = Depth.CompareTo(other.Depth);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }

    /// <summary>
    /// Sorts panel indices by depth. The order is unique within a pass, so equal depths fall back
    /// to hierarchy order and never compare as equal, which matters because List.Sort is not
    /// stable.
    /// </summary>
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
    /// <summary>
    /// Copy of the root list for the walk.
    /// </summary>
    private readonly List<UIRoot> rootScratch = new();
    /// <summary>
    /// Indices into widgetRecs of the sprites that carry a focus highlight, moved by
    /// PlaceHighlights after the walk.
    /// </summary>
    private readonly List<int> highlightRecs = new();
    // The focused and the hovered control of this pass, and their widgets' records (-1: not drawn).
    private GameObject? passSelected;
    private GameObject? passHovered;
    private int selectedRec;
    private int hoveredRec;
    /// <summary>
    /// Shared by the whole walk and set up anew for each root, so its conversions hold only for the
    /// root being visited.
    /// </summary>
    private readonly UILayoutContext passContext = new();
    private readonly UIDrawContext drawContext = new();
    // The last pass's drawing, handed out again while the pass stands.
    private readonly UiDrawList filled = new();
    /// <summary>
    /// Whether filled matches the current records; each new pass clears it.
    /// </summary>
    private bool filledValid;
    private readonly PanelOrder panelOrder = new();
    private readonly WidgetOrder widgetOrder = new();
    // Sorting with a stored comparison allocates nothing; an IComparer would be wrapped each time.
    private Comparison<int>? panelComparison;
    private Comparison<int>? widgetComparison;
    /// <summary>
    /// Numbers panels, widgets and hit areas from one sequence across the roots, so their order
    /// values can be compared with one another.
    /// </summary>
    private int orderCounter;
    /// <summary>
    /// Set during a pass, so a layout hook that asks for another one returns at once instead of
    /// clearing the lists being filled.
    /// </summary>
    private bool collecting;
    private int collectedWidth = 1;
    private int collectedHeight = 1;

    /// <summary>Widgets laid out by the last pass (drawn or not).</summary>
    public int LastWidgetCount => widgetRecs.Count;

    /// <summary>Hit areas found by the last pass.</summary>
    public int LastHitAreaCount => hitRecs.Count;

    /// <summary>
    /// Meaningful only once the panel ranks are assigned; during the walk each rank is still 0.
    /// </summary>
    private OrderKey KeyOf(int widgetIndex)
    {
        var w = widgetRecs[widgetIndex];
        return new OrderKey(panelRecs[w.panel].rank, w.depth, w.order);
    }

    /// <summary>Lays out every root for a screen of this size and records what draws and what takes touches.</summary>
    internal void Collect(int screenWidth, int screenHeight)
    {
        if (collecting) return;
        collecting = true;
        try
        {
            // A size of zero or less becomes 1 before it is compared or stored, so a minimised
            // window does not count as a change each frame.
            CollectAll(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        }
        finally
        {
            collecting = false;
        }
    }

    private void CollectAll(int screenWidth, int screenHeight)
    {
        if (LastPassStands(screenWidth, screenHeight)) return;
        // Changes made by the walk itself (anchors, grids) are seen by the next frame's walk.
        laidOutAt = changes;
        // The new number makes the marks of earlier passes stale: an object this walk does not
        // reach no longer reports its changes.
        passNumber++;
        filledValid = false;
        rootKeys.Clear();
        liveRecs.Clear();
        passFocusShown = FocusShown;
        rootRecs.Clear();
        panelRecs.Clear();
        widgetRecs.Clear();
        hitRecs.Clear();
        highlightRecs.Clear();
        passSelected = Selected;
        passHovered = Hovered;
        selectedRec = -1;
        hoveredRec = -1;
        orderCounter = 0;
        collectedWidth = screenWidth;
        collectedHeight = screenHeight;

        // Roots may enable or disable others from a layout hook; walk a copy.
        rootScratch.Clear();
        rootScratch.AddRange(roots);
        foreach (var root in rootScratch)
        {
            if (!EngineObject.IsAlive(root) || !root.isActiveAndEnabled) continue;
            // Recorded before the camera sync and the hooks run, so a change they make to the
            // root's settings or pose differs from the key and leads to another pass.
            RememberRoot(root);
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

        // The panels of the roots are sorted together, so depth decides across roots too. A root's
        // own group has depth 0, and a panel of depth -1 is therefore drawn beneath it.
        panelSort.Clear();
        for (int i = 0; i < panelRecs.Count; i++) panelSort.Add(i);
        panelOrder.panels = panelRecs;
        panelSort.Sort(panelComparison ??= panelOrder.Compare);
        for (int r = 0; r < panelSort.Count; r++)
        {
            var p = panelRecs[panelSort[r]];
            p.rank = r;
            // Records are structs: the indexer returned a copy, so the rank is lost unless the
            // copy is written back.
            panelRecs[panelSort[r]] = p;
        }

        for (int i = 0; i < hitRecs.Count; i++)
        {
            var h = hitRecs[i];
            OrderKey key;
            if (h.ownWidget >= 0) key = KeyOf(h.ownWidget);
            else
            {
                // An area without a widget of its own starts beneath the widgets of its panel and
                // is then raised to the topmost widget below it in the tree. An empty blocker
                // therefore stays under the controls of its panel.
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

        // Last, as they hit-test the finished pass and join the panels of what they mark.
        PlaceHighlights();

        // Sorted after the highlights, because placing them changes the panel and depth that the
        // keys are made from.
        drawOrder.Clear();
        for (int i = 0; i < widgetRecs.Count; i++) drawOrder.Add(i);
        widgetOrder.module = this;
        drawOrder.Sort(widgetComparison ??= widgetOrder.Compare);
    }

    /// <summary>
    /// Lays out one object and then its children. Parents come first, so a child's layout can rely
    /// on its parent's pose. The alpha passed down is the product of the widgets above only; panel
    /// alpha travels in the panel record.
    /// </summary>
    private void Visit(GameObject go, int panelIndex, float alphaAbove, int rootIndex)
    {
        // Marked before the activity test, so an inactive object also reports when it is switched
        // on.
        Watch(go.transform);
        if (!go.activeInHierarchy) return;
        var ctx = passContext;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUILayoutHook hook || comps[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            switch (hook)
            {
                // The world moves under a follower without telling the interface.
                case UIFollowTarget:
                case UIInput { isSelected: true }:
                    // Adds a record without a target, which makes LastPassStands fail and so
                    // forces a walk in the next frame.
                    WatchEveryFrame();
                    break;
                case UIAnchor { container: { } container }:
                    WatchTarget(container.transform);
                    break;
            }
            bool show;
            try
            {
                show = hook.OnUILayout(ctx);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b.GetType().Name + " on " + b.name + ": layout");
                // A failing hook is logged and counted as shown, so one bad component does not
                // take its whole subtree off the screen.
                show = true;
            }
            // A hook that returns false, or that deactivates the object, leaves out the object and
            // everything below it.
            if (!show || !go.activeInHierarchy) return;
        }

        UIPanel? panel = null;
        UIWidget? widget = null;
        UIHitArea? area = null;
        UIFocusHighlight? highlight = null;
        // Only the first enabled component of each kind counts; further ones on the same object
        // are ignored.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIFocusHighlight f when highlight is null && f.isActiveAndEnabled:
                    highlight = f;
                    break;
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

        // Done before the widget is recorded, so a widget on the panel's own object is drawn,
        // faded and clipped with that panel.
        if (panel is not null) panelIndex = AddPanel(panel, panelIndex, rootIndex);
        var pr = panelRecs[panelIndex];
        float childAlpha = alphaAbove;
        int own = -1;
        Matrix4x4 toRoot = default;
        bool haveMatrix = false;
        if (widget is not null)
        {
            if (widget.isAnchored)
            {
                WatchTarget(widget.leftAnchor.target);
                WatchTarget(widget.rightAnchor.target);
                WatchTarget(widget.bottomAnchor.target);
                WatchTarget(widget.topAnchor.target);
            }
            try
            {
                widget.Layout(ctx);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, widget.GetType().Name + " on " + widget.name + ": layout");
            }
            // Taken after Layout, which may have moved or resized the widget.
            toRoot = ctx.ToRoot(go.transform);
            haveMatrix = true;
            // With panel alpha 0.5, a parent widget at 0.8 and this one at 0.5 the result is 0.2.
            float a = Math.Clamp(widget.alpha, 0f, 1f) * alphaAbove * pr.alpha;
            widget.panel = pr.panel;
            widget.finalAlpha = a;
            var rect = UILayoutContext.TransformRect(toRoot, widget.GetLocalRect());
            // The test uses the axis-aligned bounds, so a rotated widget whose bounds merely touch
            // the clip still counts as visible.
            widget.isVisible = a > 0.001f && (!pr.hasClip || UILayoutContext.Overlaps(rect, pr.clip));
            own = widgetRecs.Count;
            widgetRecs.Add(new WidgetRec { widget = widget, panel = panelIndex, depth = widget.depth, order = orderCounter++, alpha = a, toRoot = toRoot });
            if (highlight is not null && widget is UISprite) highlightRecs.Add(own);
            if (ReferenceEquals(go, passSelected)) selectedRec = own;
            if (ReferenceEquals(go, passHovered)) hoveredRec = own;
            // Multiplied by the widget's own alpha and not by the product above, or the panel's
            // alpha would be counted again for each level.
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
            // Fetched by index, as the children may have added areas after it; the widget count
            // now marks the end of this object's subtree.
            var h = hitRecs[hitIndex];
            h.rangeEnd = widgetRecs.Count;
            hitRecs[hitIndex] = h;
        }
    }

    /// <summary>
    /// Adds the panel's record and returns its index. Alpha and clip build on the parent's, but
    /// depth does not: a panel of depth 3 inside one of depth 10 is drawn beneath it.
    /// </summary>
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
            // Nested clips can only shrink: x from -100 to 100 with x from 50 to 200 leaves 50 to
            // 100, and disjoint ones leave an empty rectangle.
            rec.clip = parent.hasClip ? UILayoutContext.Intersect(parent.clip, own) : own;
            rec.hasClip = true;
            rec.soft = panel.clipping == UIClipping.SoftClip;
            // A hard-clipping panel drops the soft edge it inherited, and negative softness is
            // raised to 0.
            rec.softness = rec.soft ? Vector2.Max(Vector2.Zero, panel.clipSoftness) : Vector2.Zero;
        }
        panelRecs.Add(rec);
        return panelRecs.Count - 1;
    }

    // ---- focus highlights ----------------------------------------------------------------------

    /// <summary>Moves each highlight's record over the control it marks: into the control's panel,
    /// after everything else there, in the control's space; or hides it.</summary>
    private void PlaceHighlights()
    {
        for (int i = 0; i < highlightRecs.Count; i++)
        {
            int index = highlightRecs[i];
            var rec = widgetRecs[index];
            var sprite = (UISprite)rec.widget;
            var highlight = sprite.GetComponent<UIFocusHighlight>();
            if (highlight is null) continue;
            int marked = MarkedRecord(highlight.follows);
            if (marked < 0)
            {
                highlight.Clear(sprite);
                continue;
            }
            var control = widgetRecs[marked];
            var local = highlight.Fit(sprite, control.widget, control.toRoot);
            // The fitted matrix is applied first and the control's second, so the highlight turns
            // and scales with the control.
            rec.toRoot = local * control.toRoot;
            rec.panel = control.panel;
            // Above the other widgets of the control's panel, while panels of a higher rank still
            // cover it.
            rec.depth = int.MaxValue;
            // The control's alpha already includes its panels and ancestors, so those above the
            // highlight's own place in the tree no longer count.
            rec.alpha = Math.Clamp(sprite.alpha, 0f, 1f) * control.alpha;
            widgetRecs[index] = rec;
            sprite.panel = panelRecs[control.panel].panel;
            sprite.finalAlpha = rec.alpha;
            // No clip test is needed, because MarkedRecord returns only controls that the walk
            // found visible.
            sprite.isVisible = rec.alpha > 0.001f;
        }
    }

    /// <summary>The record of the control a highlight marks this pass, or -1.</summary>
    private int MarkedRecord(UIHighlightTarget follows)
    {
        if (follows == UIHighlightTarget.Focus)
            return FocusShown && selectedRec >= 0 && IsLiveControl(widgetRecs[selectedRec]) && IsReachable(widgetRecs[selectedRec]) ? selectedRec : -1;
        // A control with a visible focus mark gets no hover mark as well.
        if (hoveredRec < 0 || (hoveredRec == selectedRec && FocusShown)) return -1;
        var hovered = widgetRecs[hoveredRec];
        return hovered.widget.GetComponent<UIButton>() is not null && IsLiveControl(hovered) ? hoveredRec : -1;
    }

    /// <summary>A touch at the middle of the control would reach it: nothing that takes touches (a
    /// dialog's backdrop) lies over it there.</summary>
    private bool IsReachable(in WidgetRec rec)
    {
        var r = rec.widget.GetLocalRect();
        var centre = Vector2.Transform(new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f)), rec.toRoot);
        var rr = rootRecs[panelRecs[rec.panel].root];
        // HitTest expects the origin at the lower left, so y is not flipped here.
        var top = HitTest(new Vector2((centre.X * rr.scale) + rr.halfWidth, (centre.Y * rr.scale) + rr.halfHeight));
        var go = rec.widget.gameObject;
        // No area at that point also counts as reachable, and so does an area on a child of the
        // control.
        return top is null || ReferenceEquals(top, go) || top.transform.IsChildOf(go.transform);
    }

    /// <summary>Drawn in this pass and able to act: an enabled button or text field.</summary>
    private static bool IsLiveControl(in WidgetRec rec)
    {
        if (!rec.widget.isVisible) return false;
        var go = rec.widget.gameObject;
        return go.GetComponent<UIButton>() is { } button ? button.isEnabled && button.isActiveAndEnabled : go.GetComponent<UIInput>() is { isActiveAndEnabled: true };
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Appends the interface to the list (the backend gathers every source into one list).</summary>
    public void Build(UiDrawList list, int screenWidth, int screenHeight)
    {
        // Input handlers may have changed something since FrameStart collected; this walks again
        // only in that case, so the drawing shows the change in the same frame.
        Collect(screenWidth, screenHeight);
        if (!filledValid)
        {
            filled.Clear();
            Fill(filled);
            filledValid = true;
        }
        list.Append(filled);
    }

    private void Fill(UiDrawList list)
    {
        var ctx = drawContext;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            var rec = widgetRecs[drawOrder[i]];
            var w = rec.widget;
            // A widget can be destroyed between the pass and the drawing.
            if (!w.isVisible || !EngineObject.IsAlive(w)) continue;
            var p = panelRecs[rec.panel];
            var rr = rootRecs[p.root];
            RectF? clip = p.hasClip ? ToScreenRect(p.clip, rr) : null;
            var tint = w.color;
            // Replaces the colour's alpha instead of multiplying it, since the record already
            // includes the widget's own.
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

    /// <summary>
    /// Flips y, so the upper edge in root space becomes the rectangle's y. On a 720 high screen at
    /// scale 2, root y from 50 to 100 becomes 160 to 260.
    /// </summary>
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
            // Areas may have been destroyed or disabled since the pass recorded them.
            if (!EngineObject.IsAlive(h.area) || !h.area.isActiveAndEnabled) continue;
            var p = panelRecs[h.panel];
            var rr = rootRecs[p.root];
            // The point is taken into this area's root space, since roots may differ in scale.
            var q = new Vector2((screenPoint.X - rr.halfWidth) / rr.scale, (screenPoint.Y - rr.halfHeight) / rr.scale);
            if (p.hasClip && !p.clip.Contains(q)) continue;
            if (!InQuad(q, h.a, h.b, h.c, h.d)) continue;
            // On equal keys the earlier record stays.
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
        // Called from a layout hook, it starts no new pass and tests the records as they stand.
        if (!collecting) Collect(Screen.width, Screen.height);
        return HitTest(screenPoint);
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all four edges, whichever way the
    /// corners run; a zero means on the edge and counts as inside. For a square from (0, 0) to (10,
    /// 10), point (5, 5) gives -50 four times, while (15, 5) gives -150 and +50 and is outside.
    /// </summary>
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
    /// field area in the last pass that can be seen and reached: drawn (not faded out, not clipped
    /// away), with its centre on the screen and not under anything that would take a touch there (a
    /// dialog's backdrop). That is where keyboard focus can go.</summary>
    private void CollectButtonCenters(List<(GameObject go, Vector2 center)> into)
    {
        // Each candidate that passes the cheap tests costs a HitTest over the recorded areas, so
        // that test comes last.
        into.Clear();
        for (int i = 0; i < hitRecs.Count; i++)
        {
            var h = hitRecs[i];
            if (!EngineObject.IsAlive(h.area) || !h.area.isActiveAndEnabled) continue;
            var go = h.area.gameObject;
            // A button decides alone: when it is disabled, a text field on the same object is not
            // considered.
            bool focusable = go.GetComponent<UIButton>() is { } button
                ? button.isEnabled
                : go.GetComponent<UIInput>() is { isActiveAndEnabled: true };
            if (!focusable) continue;
            // An area without its own widget has no visibility to test and goes on to the clip and
            // screen tests.
            if (h.ownWidget >= 0 && !widgetRecs[h.ownWidget].widget.isVisible) continue;
            var p = panelRecs[h.panel];
            var rr = rootRecs[p.root];
            var centre = (h.a + h.b + h.c + h.d) / 4f;
            if (p.hasClip && !p.clip.Contains(centre)) continue;
            var onScreen = new Vector2((centre.X * rr.scale) + rr.halfWidth, (centre.Y * rr.scale) + rr.halfHeight);
            if (onScreen.X < 0f || onScreen.Y < 0f || onScreen.X > collectedWidth || onScreen.Y > collectedHeight) continue;
            var top = HitTest(onScreen);
            // An area on a child of the control does not block it, as in IsReachable.
            if (top is not null && !ReferenceEquals(top, go) && !top.transform.IsChildOf(go.transform)) continue;
            into.Add((go, onScreen));
        }
    }
}
