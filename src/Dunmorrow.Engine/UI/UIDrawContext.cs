using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Where a widget writes its geometry while the interface is drawn. Positions are in the widget's
/// local space (interface pixels, y up) and are turned into screen pixels (origin top left) here;
/// texture coordinates are shares of the texture with v = 0 at its bottom row (row 0 of a
/// <see cref="Texture2D"/>). Colours are the widget's tint with its final alpha.
/// Soft-clipped panels fade geometry near their edges: triangles are cut along the fade band and
/// their vertex alpha falls off towards the edge.
/// </summary>
public sealed class UIDrawContext
{
    private UiDrawList list = null!;
    private Matrix4x4 toScreen;
    private RectF? clip;
    private bool soft;
    private RectF softOuter;
    private Vector2 softWidth;

    /// <summary>The texture of the triangles that follow; null draws plain colour.</summary>
    public Texture2D? texture;

    /// <summary>Vertex colour of the triangles that follow (tint and final alpha).</summary>
    public Color32 color;

    /// <summary>The widget's tint with its final alpha applied.</summary>
    public Color tint { get; private set; }

    /// <summary>Screen pixels per local unit along the widget's vertical axis (for font sizes).</summary>
    public float verticalScale { get; private set; } = 1f;

    public RectF? clipRect => clip;

    internal void Begin(UiDrawList drawList, in Matrix4x4 localToScreen, RectF? clipRectangle, bool softClip, Vector2 softness, Color widgetTint)
    {
        list = drawList;
        toScreen = localToScreen;
        clip = clipRectangle;
        soft = softClip && clipRectangle.HasValue && (softness.X > 0f || softness.Y > 0f);
        softOuter = clipRectangle ?? default;
        softWidth = softness;
        texture = null;
        tint = widgetTint;
        color = widgetTint;
        verticalScale = new Vector2(localToScreen.M21, localToScreen.M22).Length();
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, toScreen);

    /// <summary>A rectangle from (x0, y0) to (x1, y1) in local space with matching texture coordinates.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var tl = Vertex(x0, y1, u0, v1);
        var tr = Vertex(x1, y1, u1, v1);
        var br = Vertex(x1, y0, u1, v0);
        var bl = Vertex(x0, y0, u0, v0);
        Emit(tl, tr, br);
        Emit(tl, br, bl);
    }

    public void Triangle(Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC)
        => Emit(Vertex(a.X, a.Y, uvA.X, uvA.Y), Vertex(b.X, b.Y, uvB.X, uvB.Y), Vertex(c.X, c.Y, uvC.X, uvC.Y));

    /// <summary>One line of text whose top left corner is at the local point, in a local font size.</summary>
    public void Text(string text, float localX, float localTop, float localFontSize, Color textColor)
    {
        if (text.Length == 0) return;
        var p = ToScreen(new Vector2(localX, localTop));
        list.AddText(text, p, localFontSize * verticalScale, textColor, clip);
    }

    private UiVertex Vertex(float x, float y, float u, float v) => new()
    {
        position = Vector2.Transform(new Vector2(x, y), toScreen),
        uv = new Vector2(u, v),
        color = color,
    };

    private void Emit(in UiVertex a, in UiVertex b, in UiVertex c)
    {
        if (!soft)
        {
            list.AddTriangle(a, b, c, texture, clip);
            return;
        }
        Span<UiVertex> poly = stackalloc UiVertex[3];
        poly[0] = a;
        poly[1] = b;
        poly[2] = c;
        SplitAndEmit(poly, 0);
    }

    // The fade band lies between the clip edge and a line softness pixels inside it. Cutting the
    // triangle along both lines on every side gives pieces on which the fade is linear (or
    // constant), so per-vertex alpha draws it without smearing the band over big triangles.
    private void SplitAndEmit(ReadOnlySpan<UiVertex> poly, int line)
    {
        if (poly.Length < 3) return;
        if (line == 8)
        {
            Span<UiVertex> faded = stackalloc UiVertex[poly.Length];
            for (int i = 0; i < poly.Length; i++)
            {
                faded[i] = poly[i];
                float f = Fade(poly[i].position);
                var col = poly[i].color;
                col.a = (byte)MathF.Round(col.a * f);
                faded[i].color = col;
            }
            for (int i = 1; i + 1 < faded.Length; i++) list.AddTriangle(faded[0], faded[i], faded[i + 1], texture, clip);
            return;
        }
        bool vertical = line < 4;
        float soft = vertical ? softWidth.X : softWidth.Y;
        if (soft <= 0f)
        {
            SplitAndEmit(poly, vertical ? 4 : 8);
            return;
        }
        float value = line switch
        {
            0 => softOuter.x,
            1 => softOuter.x + soft,
            2 => softOuter.xMax - soft,
            3 => softOuter.xMax,
            4 => softOuter.y,
            5 => softOuter.y + soft,
            6 => softOuter.yMax - soft,
            _ => softOuter.yMax,
        };
        Span<UiVertex> below = stackalloc UiVertex[poly.Length + 1];
        Span<UiVertex> above = stackalloc UiVertex[poly.Length + 1];
        int nb = 0, na = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            float dp = (vertical ? p.position.X : p.position.Y) - value;
            float dq = (vertical ? q.position.X : q.position.Y) - value;
            if (dp <= 0f) below[nb++] = p;
            if (dp >= 0f) above[na++] = p;
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
            {
                var cut = Lerp(p, q, dp / (dp - dq));
                below[nb++] = cut;
                above[na++] = cut;
            }
        }
        SplitAndEmit(below[..nb], line + 1);
        SplitAndEmit(above[..na], line + 1);
    }

    private float Fade(Vector2 p)
    {
        float fx = 1f, fy = 1f;
        if (softWidth.X > 0f)
            fx = Math.Clamp((p.X - softOuter.x) / softWidth.X, 0f, 1f) * Math.Clamp((softOuter.xMax - p.X) / softWidth.X, 0f, 1f);
        if (softWidth.Y > 0f)
            fy = Math.Clamp((p.Y - softOuter.y) / softWidth.Y, 0f, 1f) * Math.Clamp((softOuter.yMax - p.Y) / softWidth.Y, 0f, 1f);
        return fx * fy;
    }

    private static UiVertex Lerp(in UiVertex a, in UiVertex b, float t) => new()
    {
        position = Vector2.Lerp(a.position, b.position, t),
        uv = Vector2.Lerp(a.uv, b.uv, t),
        color = new Color32(
            (byte)MathF.Round(a.color.r + ((b.color.r - a.color.r) * t)),
            (byte)MathF.Round(a.color.g + ((b.color.g - a.color.g) * t)),
            (byte)MathF.Round(a.color.b + ((b.color.b - a.color.b) * t)),
            (byte)MathF.Round(a.color.a + ((b.color.a - a.color.a) * t))),
    };
}
