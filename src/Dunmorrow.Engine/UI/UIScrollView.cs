using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Drags its content within its panel's clip region. The scroll view moves its own object and
/// shifts the panel's clip offset back by the same amount, so the clip region stays put on screen
/// while the children slide under it. A release keeps some of the drag's speed (momentum) that
/// dies away; content dragged beyond its bounds resists and springs back when let go. Drags come
/// to it from its own hit area or through <see cref="UIDragScrollView"/> on its rows. It moves on
/// real time, so lists scroll while the game is paused.
/// </summary>
public sealed class UIScrollView : Behaviour
{
    public enum Movement
    {
        Horizontal,
        Vertical,
        Unrestricted,
    }

    public enum DragEffect
    {
        None,
        Momentum,
        MomentumAndSpring,
    }

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    /// <summary>Keep the content covering the clip region (or inside it when it is smaller).</summary>
    public bool restrictWithinPanel = true;
    /// <summary>No dragging while the content fits inside the clip region.</summary>
    public bool disableDragIfFits;
    /// <summary>Share of the release speed kept as momentum.</summary>
    public float momentumAmount = 1f;
    /// <summary>How fast momentum dies away (per second).</summary>
    public float dampenStrength = 9f;
    /// <summary>How fast springs close the gap (per second).</summary>
    public float springStrength = 13f;
    /// <summary>Interface pixels one mouse wheel step scrolls (as momentum).</summary>
    public float scrollWheelFactor = 300f;
    public UIProgressBar? horizontalScrollBar;
    public UIProgressBar? verticalScrollBar;
    public readonly CallbackList onDragStarted = new();
    public readonly CallbackList onDragFinished = new();
    public readonly CallbackList onStoppedMoving = new();

    /// <summary>Current coasting speed in the panel's space (interface pixels per second).</summary>
    public Vector3 currentMomentum;

    private UIPanel? panelRef;
    private bool pressed;
    private bool dragging;
    private Vector3 dragAccumulated;
    private Vector3 dragVelocity;
    private bool springing;
    private Vector3 springTarget;
    private float springRate;
    private Action? springFinished;

    public UIPanel? panel
    {
        get
        {
            if (!EngineObject.IsAlive(panelRef)) panelRef = GetComponent<UIPanel>();
            return panelRef;
        }
    }

    public bool isDragging => dragging;

    /// <summary>A spring (back within bounds, or to a position) is running.</summary>
    public bool isSpringing => springing;

    public bool canMoveHorizontally => movement != Movement.Vertical;

    public bool canMoveVertically => movement != Movement.Horizontal;

    /// <summary>Bounds of the content's widgets in the panel's space.</summary>
    public RectF bounds
    {
        get
        {
            UIBounds.Calculate(transform, transform, out var b);
            return b;
        }
    }

    /// <summary>The clip region in the panel's space (inside the soft edges).</summary>
    public RectF ClipRect()
    {
        var p = panel;
        if (p is null) return default;
        var r = p.GetLocalClipRect();
        if (p.clipping == UIClipping.SoftClip)
        {
            var s = Vector2.Max(Vector2.Zero, p.clipSoftness);
            r = new RectF(r.x + s.X, r.y + s.Y, MathF.Max(0f, r.width - (2f * s.X)), MathF.Max(0f, r.height - (2f * s.Y)));
        }
        return r;
    }

    /// <summary>Whether the content is bigger than the clip region along a direction it may move.</summary>
    public bool shouldMove
    {
        get
        {
            var b = bounds;
            var c = ClipRect();
            return (canMoveHorizontally && b.width > c.width + 0.01f) || (canMoveVertically && b.height > c.height + 0.01f);
        }
    }

    protected internal override void Awake()
    {
        if (panel is null)
        {
            Log.Warning($"UIScrollView on {name}: no UIPanel on the object; adding one without clipping");
            panelRef = gameObject.AddComponent<UIPanel>();
        }
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        dragging = false;
        springing = false;
        springFinished = null;
        currentMomentum = Vector3.Zero;
    }

    // ---- input ---------------------------------------------------------------------------------

    /// <summary>A finger went down (true) or up (false) on the content.</summary>
    public void Press(bool down)
    {
        if (!isActiveAndEnabled) return;
        if (down)
        {
            pressed = true;
            dragging = false;
            springing = false;
            springFinished = null;
            currentMomentum = Vector3.Zero;
            dragAccumulated = Vector3.Zero;
            dragVelocity = Vector3.Zero;
            return;
        }
        if (!pressed) return;
        pressed = false;
        bool wasDragging = dragging;
        dragging = false;
        currentMomentum = dragEffect == DragEffect.None ? Vector3.Zero : dragVelocity * momentumAmount;
        if (wasDragging) onDragFinished.Invoke("UIScrollView on " + name);
        if (!springing && restrictWithinPanel && OutOfBounds())
        {
            currentMomentum = Vector3.Zero;
            RestrictWithinBounds(dragEffect == DragEffect.None);
        }
    }

    /// <summary>The finger moved by this many screen pixels while pressed.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!pressed || !isActiveAndEnabled) return;
        if (disableDragIfFits && !shouldMove) return;
        if (!dragging)
        {
            dragging = true;
            onDragStarted.Invoke("UIScrollView on " + name);
        }
        var ctx = UIModule.ContextFor(transform);
        if (ctx is null) return;
        var rootDelta = screenDelta / ctx.Scale;
        Matrix4x4.Invert(ctx.ToRoot(transform), out var toLocal);
        var local = Mask(Vector3.TransformNormal(new Vector3(rootDelta, 0f), toLocal));
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
        {
            var o = ConstrainOffset();
            // Past the edge and still pulling away: the content follows at half speed.
            if ((o.X != 0f && MathF.Sign(o.X) != MathF.Sign(local.X)) || (o.Y != 0f && MathF.Sign(o.Y) != MathF.Sign(local.Y)))
                local *= 0.5f;
        }
        MoveRelative(local);
        dragAccumulated += local;
    }

    /// <summary>A mouse wheel step over the content.</summary>
    public void Scroll(float delta)
    {
        if (!isActiveAndEnabled || delta == 0f) return;
        if (disableDragIfFits && !shouldMove) return;
        springing = false;
        if (canMoveVertically) currentMomentum.Y -= delta * scrollWheelFactor;
        else currentMomentum.X += delta * scrollWheelFactor;
    }

    private void OnPress(bool down) => Press(down);

    private void OnDrag(Vector2 delta) => Drag(delta);

    private void OnScroll(float delta) => Scroll(delta);

    // ---- movement ------------------------------------------------------------------------------

    /// <summary>Moves the content by an amount in the panel's space; the clip region stays on screen.</summary>
    public void MoveRelative(Vector3 localDelta)
    {
        var p = panel;
        var t = transform;
        t.localPosition += LocalToParent(localDelta);
        if (p is not null) p.clipOffset -= new Vector2(localDelta.X, localDelta.Y);
    }

    /// <summary>Moves the content so that its point at (x, y) shares of the scrollable range is in
    /// view: (0, 0) shows its top left, (1, 1) its bottom right.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        var b = bounds;
        var c = ClipRect();
        float newLeft = b.x + ((b.xMax - c.width - b.x) * Math.Clamp(x, 0f, 1f));
        float newTop = b.yMax + ((b.y + c.height - b.yMax) * Math.Clamp(y, 0f, 1f));
        var d = Mask(new Vector3(c.x - newLeft, c.yMax - newTop, 0f));
        StopMotion();
        MoveRelative(d);
        if (updateScrollbars) UpdateScrollbars(false);
    }

    /// <summary>Back to the start: the content's top left in view, motion stopped.</summary>
    public void ResetPosition()
    {
        SetDragAmount(0f, 0f, false);
        UpdateScrollbars(true);
    }

    /// <summary>Puts out-of-bounds content back within bounds, at once or with a spring.
    /// Returns whether it had to move.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var o = ConstrainOffset();
        if (o.LengthSquared() < 1e-6f) return false;
        if (instant)
        {
            StopMotion();
            MoveRelative(o);
            UpdateScrollbars(false);
        }
        else
        {
            SpringTo(transform.localPosition + LocalToParent(o), springStrength, null);
        }
        return true;
    }

    /// <summary>Moves the scroll view's object to a local position with a spring (the clip region
    /// follows as for a drag) and calls back when it arrives.</summary>
    public void SpringTo(Vector3 targetLocalPosition, float strength, Action? onFinished)
    {
        springTarget = targetLocalPosition;
        springRate = MathF.Max(0.01f, strength);
        springFinished = onFinished;
        springing = true;
        currentMomentum = Vector3.Zero;
    }

    /// <summary>Recomputes the content bounds (when asked) and shows the drag position on the scroll bars.</summary>
    public void UpdateScrollbars(bool recalculateBounds)
    {
        if (horizontalScrollBar is null && verticalScrollBar is null) return;
        var b = bounds;
        var c = ClipRect();
        if (horizontalScrollBar is not null)
        {
            float range = b.width - c.width;
            horizontalScrollBar.value = range <= 0f ? 0f : Math.Clamp((c.x - b.x) / range, 0f, 1f);
        }
        if (verticalScrollBar is not null)
        {
            float range = b.height - c.height;
            verticalScrollBar.value = range <= 0f ? 0f : Math.Clamp((b.yMax - c.yMax) / range, 0f, 1f);
        }
    }

    private void StopMotion()
    {
        springing = false;
        springFinished = null;
        currentMomentum = Vector3.Zero;
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        if (pressed)
        {
            dragVelocity = (dragVelocity * 0.5f) + (dragAccumulated / dt * 0.5f);
            dragAccumulated = Vector3.Zero;
            return;
        }
        if (springing)
        {
            AdvanceSpring(dt);
            return;
        }
        if (currentMomentum.LengthSquared() <= 0f) return;
        MoveRelative(Mask(currentMomentum * dt));
        currentMomentum *= MathF.Exp(-dampenStrength * dt);
        bool spring = restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring;
        if (spring && OutOfBounds())
        {
            currentMomentum = Vector3.Zero;
            RestrictWithinBounds(false);
            return;
        }
        if (currentMomentum.Length() < 1f)
        {
            currentMomentum = Vector3.Zero;
            if (restrictWithinPanel) RestrictWithinBounds(!spring);
            onStoppedMoving.Invoke("UIScrollView on " + name);
        }
        UpdateScrollbars(false);
    }

    private void AdvanceSpring(float dt)
    {
        var current = transform.localPosition;
        float k = 1f - MathF.Exp(-springRate * dt);
        var next = current + ((springTarget - current) * k);
        bool done = Vector3.Distance(next, springTarget) < 0.05f;
        if (done) next = springTarget;
        MoveRelative(ParentToLocal(next - current));
        if (!done) return;
        transform.localPosition = springTarget;
        springing = false;
        UpdateScrollbars(false);
        var callback = springFinished;
        springFinished = null;
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UIScrollView on " + name + ": spring finished");
        }
    }

    // ---- bounds --------------------------------------------------------------------------------

    private bool OutOfBounds() => ConstrainOffset().LengthSquared() > 1e-6f;

    /// <summary>How far the content must move (panel space) to be back within bounds.</summary>
    private Vector3 ConstrainOffset()
    {
        if (panel is not { hasClipping: true }) return Vector3.Zero;
        if (!UIBounds.Calculate(transform, transform, out var b)) return Vector3.Zero;
        var c = ClipRect();
        float ox = canMoveHorizontally ? Axis(b.x, b.xMax, c.x, c.xMax, alignMin: true) : 0f;
        float oy = canMoveVertically ? Axis(b.y, b.yMax, c.y, c.yMax, alignMin: false) : 0f;
        return new Vector3(ox, oy, 0f);
    }

    private static float Axis(float bMin, float bMax, float cMin, float cMax, bool alignMin)
    {
        float content = bMax - bMin, view = cMax - cMin;
        if (content > view)
        {
            if (bMin > cMin) return cMin - bMin;
            if (bMax < cMax) return cMax - bMax;
            return 0f;
        }
        // Smaller than the view: it rests against the start (left, or top).
        return alignMin ? cMin - bMin : cMax - bMax;
    }

    private Vector3 Mask(Vector3 v) => new(canMoveHorizontally ? v.X : 0f, canMoveVertically ? v.Y : 0f, 0f);

    private Vector3 LocalToParent(Vector3 v) => Vector3.Transform(v * transform.localScale, transform.localRotation);

    private Vector3 ParentToLocal(Vector3 v)
    {
        var s = transform.localScale;
        var r = Vector3.Transform(v, Quaternion.Inverse(transform.localRotation));
        return new Vector3(s.X != 0f ? r.X / s.X : 0f, s.Y != 0f ? r.Y / s.Y : 0f, s.Z != 0f ? r.Z / s.Z : 0f);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not UIScrollView s) return;
        onDragStarted.CopyFrom(s.onDragStarted, map);
        onDragFinished.CopyFrom(s.onDragFinished, map);
        onStoppedMoving.CopyFrom(s.onStoppedMoving, map);
    }
}
