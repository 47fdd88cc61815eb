using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Keeps a box of its object's content inside the screen: during the layout pass, before its
/// children are read, it scales its object so that <see cref="box"/> (a rectangle in the object's
/// own units around its origin, overhangs such as a title plate included) lies inside the screen
/// less <see cref="margin"/> interface pixels on every side. It never scales beyond
/// <see cref="maxScale"/>, so a dialog designed for one shape of window keeps its size where it fits
/// and shrinks where it would not (a 4:3 window, a short one). The object's parent is taken to be
/// unscaled and unrotated in root space.
/// </summary>
public sealed class UIFitToScreen : Behaviour, IUILayoutHook
{
    /// <summary>What must stay on screen, in the object's space (x, y of the bottom left, width, height).</summary>
    public RectF box
    {
        get => boxValue;
        set => UIModule.Set(this, ref boxValue, value);
    }

    [SerializeField] private RectF boxValue = new(-50f, -50f, 100f, 100f);

    /// <summary>Interface pixels kept free between the box and each edge of the screen.</summary>
    public float margin
    {
        get => marginValue;
        set => UIModule.Set(this, ref marginValue, value);
    }

    [SerializeField] private float marginValue = 8f;

    public float maxScale
    {
        get => maxScaleValue;
        set => UIModule.Set(this, ref maxScaleValue, value);
    }

    [SerializeField] private float maxScaleValue = 1f;

    /// <summary>The largest scale, up to <paramref name="maxScale"/>, at which the box placed with its
    /// origin at <paramref name="origin"/> (root space) stays inside the screen rectangle less the margin.</summary>
    public static float ScaleFor(RectF box, Vector2 origin, RectF screen, float margin, float maxScale)
    {
        float s = maxScale;
        s = Limit(s, box.xMax, screen.xMax - margin - origin.X);
        s = Limit(s, -box.x, origin.X - (screen.x + margin));
        s = Limit(s, box.yMax, screen.yMax - margin - origin.Y);
        s = Limit(s, -box.y, origin.Y - (screen.y + margin));
        // A screen too small for any of it still gets a box that can be seen.
        return MathF.Max(0.05f, s);
    }

    private static float Limit(float s, float reach, float room) => reach > 0f ? MathF.Min(s, room / reach) : s;

    bool IUILayoutHook.OnUILayout(UILayoutContext context)
    {
        var t = transform;
        var origin = Vector3.Transform(Vector3.Zero, context.ToRoot(t));
        float s = ScaleFor(box, new Vector2(origin.X, origin.Y), context.ScreenRect, margin, maxScale);
        var current = t.localScale;
        if (current.X != s || current.Y != s) t.localScale = new Vector3(s, s, current.Z);
        return true;
    }
}
