using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// What a layout pass knows about the root being laid out: the screen size, the scale from
/// interface pixels to screen pixels and the conversions between an object's space and root space.
/// Root space is the root's own space: origin at the screen centre, y up, in interface pixels.
/// </summary>
public sealed class UILayoutContext
{
    private Matrix4x4 rootInverse = Matrix4x4.Identity;

    internal void Begin(UIRoot root, int screenWidth, int screenHeight, ITextMeasurer measurer)
    {
        Root = root;
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = root.GetScale(ScreenWidth, ScreenHeight);
        Measurer = measurer;
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out rootInverse);
    }

    public UIRoot Root { get; private set; } = null!;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Screen pixels per interface pixel.</summary>
    public float Scale { get; private set; } = 1f;

    public ITextMeasurer Measurer { get; private set; } = null!;

    /// <summary>The whole screen in root space.</summary>
    public RectF ScreenRect
    {
        get
        {
            float w = ScreenWidth / Scale, h = ScreenHeight / Scale;
            return new RectF(-w / 2f, -h / 2f, w, h);
        }
    }

    /// <summary>Object space to root space.</summary>
    public Matrix4x4 ToRoot(Transform t) => t.localToWorldMatrix * rootInverse;

    /// <summary>Root space to the space of the object's parent (where its local position lives).</summary>
    public Matrix4x4 RootToParent(Transform t)
    {
        var parent = t.parent;
        if (parent is null) return Matrix4x4.Identity;
        Matrix4x4.Invert(ToRoot(parent), out var inv);
        return inv;
    }

    /// <summary>A screen point (pixels, origin lower left) in root space.</summary>
    public Vector2 ScreenToRoot(Vector2 screen) =>
        new((screen.X - (ScreenWidth / 2f)) / Scale, (screen.Y - (ScreenHeight / 2f)) / Scale);

    public Vector2 RootToScreen(Vector2 root) =>
        new((root.X * Scale) + (ScreenWidth / 2f), (root.Y * Scale) + (ScreenHeight / 2f));

    /// <summary>
    /// The rectangle an anchor refers to, in root space: a widget's rectangle, a clipping panel's
    /// clip region, the screen for the root or a panel without clipping, or the point of any other
    /// object.
    /// </summary>
    public RectF GetTargetRect(Transform? target)
    {
        if (!EngineObject.IsAlive(target)) return ScreenRect;
        var go = target!.gameObject;
        if (go.GetComponent<UIWidget>() is { } w) return w.GetRootRect(this);
        if (go.GetComponent<UIPanel>() is { } p)
        {
            if (p.clipping == UIClipping.None) return ScreenRect;
            return p.GetRootClipRect(this);
        }
        if (go.GetComponent<UIRoot>() is not null) return ScreenRect;
        var pos = Vector3.Transform(Vector3.Zero, ToRoot(target));
        return new RectF(pos.X, pos.Y, 0f, 0f);
    }

    /// <summary>The axis-aligned bounds of a local rectangle after transforming it to root space.</summary>
    public static RectF TransformRect(in Matrix4x4 m, RectF local)
    {
        var a = Vector2.Transform(new Vector2(local.x, local.y), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.y), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.x, local.yMax), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    internal static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    internal static bool Overlaps(RectF a, RectF b) =>
        a.x <= b.xMax && b.x <= a.xMax && a.y <= b.yMax && b.y <= a.yMax;
}
