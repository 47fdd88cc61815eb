/*
 * Turns one named sprite of an atlas into textured quads and triangles for a widget. The
 * properties only hold settings; the work starts in OnFill, which looks the sprite up through
 * GetSprite, converts its pixel rectangle to texture coordinates and hands that to the fill
 * routine for the chosen type. The fill routines take their target from GetDrawRect and add
 * nothing when it has no area. Throughout, y and v grow upwards together, so the low v edge of a
 * sprite goes with the bottom of the widget.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

public enum UISpriteType
{
    /// <summary>The sprite stretched over the widget.</summary>
    Simple,

    /// <summary>Nine pieces: corners keep their size, edges stretch one way, the centre both ways.</summary>
    Sliced,

    /// <summary>Only a share of the sprite is drawn (see <see cref="UIFillDirection"/>).</summary>
    Filled,
}

public enum UIFillDirection
{
    /// <summary>From the left (or the right when inverted).</summary>
    Horizontal,

    /// <summary>From the bottom (or the top when inverted).</summary>
    Vertical,

    /// <summary>A sector from twelve o'clock, clockwise unless told otherwise.</summary>
    Radial360,
}

/// <summary>A sprite of an atlas, found by name, drawn simple, sliced or filled.</summary>
public sealed class UISprite : UIWidget
{
    /// <summary>
    /// Setting another atlas leaves the cached sprite alone; GetSprite sees the different reference
    /// on its next call and looks the name up again.
    /// </summary>
    public UIAtlas? atlas
    {
        get => atlasValue;
        set => Change(ref atlasValue, value);
    }

    [SerializeField] private UIAtlas? atlasValue;
    [SerializeField] private string spriteNameValue = "";

    public UISpriteType type
    {
        get => typeValue;
        set => Change(ref typeValue, value);
    }

    [SerializeField] private UISpriteType typeValue = UISpriteType.Simple;

    public UIFillDirection fillDirection
    {
        get => fillDirectionValue;
        set => Change(ref fillDirectionValue, value);
    }

    [SerializeField] private UIFillDirection fillDirectionValue = UIFillDirection.Horizontal;
    [SerializeField] private float fillAmountValue = 1f;

    /// <summary>Horizontal and vertical fills grow from the other side.</summary>
    public bool invert
    {
        get => invertValue;
        set => Change(ref invertValue, value);
    }

    [SerializeField] private bool invertValue;

    /// <summary>Radial fills sweep clockwise from twelve o'clock (false: anticlockwise).</summary>
    public bool fillClockwise
    {
        get => fillClockwiseValue;
        set => Change(ref fillClockwiseValue, value);
    }

    [SerializeField] private bool fillClockwiseValue = true;

    /// <summary>Sliced sprites draw their centre piece.</summary>
    public bool fillCenter
    {
        get => fillCenterValue;
        set => Change(ref fillCenterValue, value);
    }

    [SerializeField] private bool fillCenterValue = true;

    /// <summary>
    /// The atlas and name that cachedSprite was looked up with. The three are written together in
    /// GetSprite, and a null result is kept too, so a missing sprite costs one lookup, not one per
    /// call.
    /// </summary>
    private UIAtlas? cachedAtlas;
    private string? cachedName;
    private UISpriteData? cachedSprite;
    /// <summary>
    /// The last name reported missing, so repeated lookups of it log a single warning. It is
    /// compared by name alone: the same missing name in a second atlas stays silent.
    /// </summary>
    private string? warnedName;

    public string spriteName
    {
        get => spriteNameValue;
        set
        {
            // Null is stored as an empty string, because GetSprite reads the name's length.
            value ??= "";
            if (value == spriteNameValue) return;
            spriteNameValue = value;
            MarkAsChanged();
        }
    }

    /// <summary>The drawn share for filled sprites, 0..1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        // NaN and both infinities become 0, so the sector and quad arithmetic receives a finite
        // share; 1.5 becomes 1.
        set => fillAmountValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The sprite's data in its atlas, or null when the atlas lacks it.</summary>
    public UISpriteData? GetSprite()
    {
        // Compares references, not text, which is cheap enough for each fill. An equal name held
        // in another string object only causes one more lookup.
        if (!ReferenceEquals(cachedAtlas, atlas) || !ReferenceEquals(cachedName, spriteNameValue))
        {
            cachedAtlas = atlas;
            cachedName = spriteNameValue;
            cachedSprite = atlas?.GetSprite(spriteNameValue);
            if (cachedSprite is null && atlas is not null && spriteNameValue.Length > 0 && warnedName != spriteNameValue)
            {
                warnedName = spriteNameValue;
                Log.Warning($"UISprite on {name}: no sprite \"{spriteNameValue}\" in atlas \"{atlas.name}\"");
            }
        }
        return cachedSprite;
    }

    /// <summary>Simple and filled sprites take the sprite's pixel size; sliced ones grow to fit their borders.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var sd = GetSprite();
        if (sd is null || atlas is null) return;
        float ps = atlas.pixelSize;
        if (type == UISpriteType.Sliced)
        {
            // Rounded up so that both borders fit at full size: borders of 7 and 8 at pixel size
            // 0.5 need 7.5, so the width becomes at least 8. A widget already larger keeps its
            // size.
            int minW = (int)MathF.Ceiling((sd.borderLeft + sd.borderRight) * ps);
            int minH = (int)MathF.Ceiling((sd.borderBottom + sd.borderTop) * ps);
            SetDimensions(Math.Max(width, minW), Math.Max(height, minH));
            return;
        }
        SetDimensions((int)MathF.Round(sd.width * ps), (int)MathF.Round(sd.height * ps));
    }

    protected internal override void OnFill(UIDrawContext ctx)
    {
        var sd = GetSprite();
        if (sd is null || atlas is null) return;
        var tex = atlas.texture;
        ctx.texture = tex;
        float tw = tex.width, th = tex.height;
        // Pixels to shares of the texture: a sprite at x 64, 32 wide, in a 256 wide texture gets u
        // from 0.25 to 0.375.
        var uv = new RectF(sd.x / tw, sd.y / th, sd.width / tw, sd.height / th);
        switch (type)
        {
            case UISpriteType.Sliced:
                FillSliced(ctx, sd, uv, tw, th);
                break;
            case UISpriteType.Filled:
                FillPartial(ctx, uv);
                break;
            default:
                FillSimple(ctx, uv);
                break;
        }
    }

    private void FillSimple(UIDrawContext ctx, RectF uv)
    {
        var r = GetDrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        var d = drawRegion;
        // The draw region holds shares of the sprite (left, bottom, right, top), not of the
        // texture. With uv.x 0.5, uv.width 0.2 and a left share of 0.25, u0 is 0.55.
        float u0 = uv.x + (uv.width * Math.Clamp(d.X, 0f, 1f)), u1 = uv.x + (uv.width * Math.Clamp(d.Z, 0f, 1f));
        float v0 = uv.y + (uv.height * Math.Clamp(d.Y, 0f, 1f)), v1 = uv.y + (uv.height * Math.Clamp(d.W, 0f, 1f));
        ctx.Quad(r.x, r.y, r.xMax, r.yMax, u0, v0, u1, v1);
    }

    private void FillSliced(UIDrawContext ctx, UISpriteData sd, RectF uv, float tw, float th)
    {
        var r = GetDrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        float ps = atlas!.pixelSize;
        float bl = sd.borderLeft * ps, br = sd.borderRight * ps, bb = sd.borderBottom * ps, bt = sd.borderTop * ps;
        // A widget smaller than its borders shrinks the borders in proportion.
        if (bl + br > r.width && bl + br > 0f)
        {
            // Borders of 30 and 10 on a widget 20 wide give k = 0.5, so they become 15 and 5 and
            // meet, leaving the middle column no width.
            float k = r.width / (bl + br);
            bl *= k;
            br *= k;
        }
        if (bb + bt > r.height && bb + bt > 0f)
        {
            float k = r.height / (bb + bt);
            bb *= k;
            bt *= k;
        }
        Span<float> xs = [r.x, r.x + bl, r.xMax - br, r.xMax];
        Span<float> ys = [r.y, r.y + bb, r.yMax - bt, r.yMax];
        // These cuts use the unscaled borders, so a shrunken corner still shows its whole corner
        // image, only smaller. Four cut lines per axis bound three columns and three rows; entry i
        // here must match entry i of xs.
        Span<float> us = [uv.x, uv.x + (sd.borderLeft / tw), uv.xMax - (sd.borderRight / tw), uv.xMax];
        Span<float> vs = [uv.y, uv.y + (sd.borderBottom / th), uv.yMax - (sd.borderTop / th), uv.yMax];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                // Skips pieces without area, such as the edges of a sprite with no border on that
                // side.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                ctx.Quad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    private void FillPartial(UIDrawContext ctx, RectF uv)
    {
        float f = fillAmountValue;
        if (f <= 0f) return;
        var r = GetDrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        switch (fillDirection)
        {
            case UIFillDirection.Horizontal:
            {
                // Rectangle and texture range are cut by the same share, so the sprite is
                // revealed, not squeezed. At 0.25 on a 100 wide widget, the inverted fill covers
                // the last 25 units with the last quarter of the sprite.
                float w = r.width * f, uw = uv.width * f;
                if (invert) ctx.Quad(r.xMax - w, r.y, r.xMax, r.yMax, uv.xMax - uw, uv.y, uv.xMax, uv.yMax);
                else ctx.Quad(r.x, r.y, r.x + w, r.yMax, uv.x, uv.y, uv.x + uw, uv.yMax);
                break;
            }
            case UIFillDirection.Vertical:
            {
                float h = r.height * f, vh = uv.height * f;
                if (invert) ctx.Quad(r.x, r.yMax - h, r.xMax, r.yMax, uv.x, uv.yMax - vh, uv.xMax, uv.yMax);
                else ctx.Quad(r.x, r.y, r.xMax, r.y + h, uv.x, uv.y, uv.xMax, uv.y + vh);
                break;
            }
            default:
                FillRadial(ctx, r, uv, f);
                break;
        }
    }

    // A fan from the centre over the part of the rectangle inside the swept sector: the sector's
    // two edges meet the rectangle's sides, and every corner swept past is a point of the outline.
    private void FillRadial(UIDrawContext ctx, RectF r, RectF uv, float f)
    {
        var c = new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
        float hw = r.width / 2f, hh = r.height / 2f;
        float sweep = f * 2f * MathF.PI;
        const float start = MathF.PI / 2f;
        float dir = fillClockwise ? -1f : 1f;

        // Six points are the most there can be: the start, four corners and the end.
        Span<Vector2> outline = stackalloc Vector2[6];
        int n = 0;
        outline[n++] = OnRect(c, hw, hh, start);
        Span<float> cornerRel = stackalloc float[4];
        Span<Vector2> corners = [new(c.X + hw, c.Y + hh), new(c.X - hw, c.Y + hh), new(c.X - hw, c.Y - hh), new(c.X + hw, c.Y - hh)];
        for (int i = 0; i < 4; i++)
        {
            float ang = MathF.Atan2(corners[i].Y - c.Y, corners[i].X - c.X);
            float rel = (ang - start) * dir;
            // Wraps the angle into one positive turn from the start. On a square swept clockwise,
            // the top right corner is at 45 degrees, and the top left goes from -45 to 315. The
            // picking loop relies on this, as it uses negative values to mark corners already
            // taken.
            rel -= MathF.Floor(rel / (2f * MathF.PI)) * 2f * MathF.PI;
            cornerRel[i] = rel;
        }
        // Corners in sweep order.
        for (int pass = 0; pass < 4; pass++)
        {
            int pick = -1;
            for (int i = 0; i < 4; i++)
            {
                if (cornerRel[i] < 0f) continue;
                if (pick < 0 || cornerRel[i] < cornerRel[pick]) pick = i;
            }
            if (pick < 0) break;
            // Only corners strictly inside the sweep count; one exactly at its end is added below
            // as the end point. A clockwise half fill of a square yields top middle, top right,
            // bottom right, bottom middle, hence three triangles.
            if (cornerRel[pick] < sweep) outline[n++] = corners[pick];
            cornerRel[pick] = -1f;
        }
        outline[n++] = OnRect(c, hw, hh, start + (dir * sweep));

        var uvc = UvAt(c, r, uv);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = outline[i];
            var b = outline[i + 1];
            // Points that coincide would give a triangle without area, as when the sweep ends
            // right beside a corner.
            if (Vector2.DistanceSquared(a, b) < 1e-8f) continue;
            // Swapping a and b for the other direction keeps the same winding for both.
            if (fillClockwise) ctx.Triangle(c, uvc, a, UvAt(a, r, uv), b, UvAt(b, r, uv));
            else ctx.Triangle(c, uvc, b, UvAt(b, r, uv), a, UvAt(a, r, uv));
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the side and the top or bottom it heads for.
    /// With half sizes 50 and 20 at 45 degrees, the distances are about 70.7 and 28.3, so it stops
    /// on the top edge, 20 right and 20 up. A ray parallel to a pair of sides gets a huge distance
    /// for them instead of a division by almost zero.
    /// </summary>
    private static Vector2 OnRect(Vector2 c, float hw, float hh, float angle)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(cx);
        float ty = MathF.Abs(sy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(sy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + (cx * t), c.Y + (sy * t));
    }

    /// <summary>
    /// Maps a point by its share of the rectangle, so r must have a width and height above zero;
    /// FillPartial returns before this otherwise.
    /// </summary>
    private static Vector2 UvAt(Vector2 p, RectF r, RectF uv) =>
        new(uv.x + ((p.X - r.x) / r.width * uv.width), uv.y + ((p.Y - r.y) / r.height * uv.height));
}
