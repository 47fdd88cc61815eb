using System.Numerics;
using System.Text;

namespace Dunmorrow.Engine;

public enum UILabelOverflow
{
    /// <summary>Wraps to the width and makes the font smaller until the text fits the rectangle.</summary>
    ShrinkContent,

    /// <summary>Wraps to the width and leaves out what does not fit the height.</summary>
    ClampContent,

    /// <summary>The widget takes the size of the text (lines break only at "\n").</summary>
    ResizeFreely,

    /// <summary>Wraps to the width and the height follows the text.</summary>
    ResizeHeight,
}

/// <summary>A copy of the text drawn under it in <see cref="UILabel.effectColor"/>, so it reads over any background.</summary>
public enum UILabelEffect
{
    None,

    /// <summary>One copy moved down and right by the effect distance.</summary>
    Shadow,

    /// <summary>Four copies moved diagonally by the effect distance: an outline all round.</summary>
    Outline,
}

public enum UITextAlignment
{
    /// <summary>Follows the pivot: left pivots align left, centre pivots centre, right pivots right.</summary>
    Automatic,
    Left,
    Center,
    Right,
}

/// <summary>
/// Text in lines (with "\n" breaks), measured by the root's text measurer. The layout (wrapped
/// lines, their widths, the fitted font size) is worked out only when something it depends on
/// changes; drawing reuses the cached lines, so an unchanged label costs no text work per frame.
/// The text block sits at the top, middle or bottom of the rectangle as the pivot says. A shadow or
/// outline (<see cref="effectStyle"/>) is drawn under the text, so it reads over the play field.
/// </summary>
public sealed class UILabel : UIWidget
{
    [SerializeField] private string textValue = "";
    [SerializeField] private int fontSizeValue = 20;

    public UITextAlignment alignment
    {
        get => alignmentValue;
        set => Change(ref alignmentValue, value);
    }

    [SerializeField] private UITextAlignment alignmentValue = UITextAlignment.Automatic;

    public UILabelOverflow overflowMethod
    {
        get => overflowMethodValue;
        set => Change(ref overflowMethodValue, value);
    }

    [SerializeField] private UILabelOverflow overflowMethodValue = UILabelOverflow.ResizeFreely;

    /// <summary>Extra interface pixels between lines.</summary>
    public int spacingY
    {
        get => spacingYValue;
        set => Change(ref spacingYValue, value);
    }

    [SerializeField] private int spacingYValue;

    /// <summary>Most lines shown (0: no limit).</summary>
    public int maxLineCount
    {
        get => maxLineCountValue;
        set => Change(ref maxLineCountValue, value);
    }

    [SerializeField] private int maxLineCountValue;

    public UILabelEffect effectStyle
    {
        get => effectStyleValue;
        set => Change(ref effectStyleValue, value);
    }

    [SerializeField] private UILabelEffect effectStyleValue = UILabelEffect.None;

    /// <summary>Colour of the shadow or outline; its alpha is multiplied by the label's.</summary>
    public Color effectColor
    {
        get => effectColorValue;
        set => Change(ref effectColorValue, value);
    }

    [SerializeField] private Color effectColorValue = Color.black;

    /// <summary>How far the shadow or outline copies are moved, in interface pixels.</summary>
    public System.Numerics.Vector2 effectDistance
    {
        get => effectDistanceValue;
        set => Change(ref effectDistanceValue, value);
    }

    [SerializeField] private System.Numerics.Vector2 effectDistanceValue = new(2f, 2f);

    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private readonly StringBuilder builder = new();
    private Vector2 printed;
    private float finalSize;
    private float lineHeight;
    private bool layoutValid;
    private string? keyText;
    private int keySize, keyWidth, keyHeight, keySpacing, keyMaxLines;
    private UILabelOverflow keyOverflow;
    private ITextMeasurer? keyMeasurer;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (value == textValue) return;
            textValue = value;
            layoutValid = false;
            MarkAsChanged();
        }
    }

    /// <summary>Font size in interface pixels.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set
        {
            int v = Math.Max(1, value);
            if (v == fontSizeValue) return;
            fontSizeValue = v;
            layoutValid = false;
            MarkAsChanged();
        }
    }

    /// <summary>Size of the text as laid out, in interface pixels.</summary>
    public Vector2 printedSize
    {
        get
        {
            EnsureLayout(UIModule.MeasurerFor(transform));
            return printed;
        }
    }

    /// <summary>Width of the rendered text in interface pixels.</summary>
    public float printedWidth => printedSize.X;

    /// <summary>The font size used after shrinking to fit.</summary>
    public float finalFontSize
    {
        get
        {
            EnsureLayout(UIModule.MeasurerFor(transform));
            return finalSize;
        }
    }

    public int lineCount
    {
        get
        {
            EnsureLayout(UIModule.MeasurerFor(transform));
            return lines.Count;
        }
    }

    /// <summary>The laid-out lines.</summary>
    public IReadOnlyList<string> printedLines
    {
        get
        {
            EnsureLayout(UIModule.MeasurerFor(transform));
            return lines;
        }
    }

    public override void MarkAsChanged()
    {
        layoutValid = false;
        base.MarkAsChanged();
    }

    /// <summary>Sizes the widget to its text.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var m = UIModule.MeasurerFor(transform);
        var keep = overflowMethod;
        overflowMethod = UILabelOverflow.ResizeFreely;
        layoutValid = false;
        EnsureLayout(m);
        overflowMethod = keep;
        layoutValid = false;
    }

    /// <summary>Lays the text out now with this measurer (when anything it depends on changed).</summary>
    public void ProcessText(ITextMeasurer measurer)
    {
        layoutValid = false;
        EnsureLayout(measurer);
    }

    protected internal override void OnLayout(UILayoutContext ctx) => EnsureLayout(ctx.Measurer);

    private void EnsureLayout(ITextMeasurer measurer)
    {
        if (layoutValid && ReferenceEquals(keyText, textValue) && keySize == fontSizeValue && keyWidth == width && keyHeight == height
            && keyOverflow == overflowMethod && keySpacing == spacingY && keyMaxLines == maxLineCount && ReferenceEquals(keyMeasurer, measurer))
            return;
        try
        {
            Layout(measurer);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"UILabel on {name}: text layout");
            lines.Clear();
            lineWidths.Clear();
            printed = Vector2.Zero;
        }
        layoutValid = true;
        keyText = textValue;
        keySize = fontSizeValue;
        keyWidth = width;
        keyHeight = height;
        keyOverflow = overflowMethod;
        keySpacing = spacingY;
        keyMaxLines = maxLineCount;
        keyMeasurer = measurer;
    }

    private void Layout(ITextMeasurer m)
    {
        float maxWidth = width;
        switch (overflowMethod)
        {
            case UILabelOverflow.ResizeFreely:
                Break(m, fontSizeValue, float.PositiveInfinity);
                ApplyLimit();
                Measure(m, fontSizeValue);
                SetDimensions((int)MathF.Ceiling(printed.X), (int)MathF.Ceiling(printed.Y));
                break;
            case UILabelOverflow.ResizeHeight:
                Break(m, fontSizeValue, maxWidth);
                ApplyLimit();
                Measure(m, fontSizeValue);
                height = (int)MathF.Ceiling(printed.Y);
                break;
            case UILabelOverflow.ClampContent:
                Break(m, fontSizeValue, maxWidth);
                ApplyLimit();
                Measure(m, fontSizeValue);
                while (lines.Count > 1 && printed.Y > height + 0.01f)
                {
                    lines.RemoveAt(lines.Count - 1);
                    Measure(m, fontSizeValue);
                }
                break;
            default:
                for (int size = fontSizeValue; size >= 1; size--)
                {
                    Break(m, size, maxWidth, breakWords: false);
                    ApplyLimit();
                    Measure(m, size);
                    if (printed.Y <= height + 0.01f && printed.X <= maxWidth + 0.01f) break;
                    if (size == 1)
                    {
                        Break(m, size, maxWidth);
                        ApplyLimit();
                        Measure(m, size);
                    }
                }
                break;
        }
    }

    private void ApplyLimit()
    {
        if (maxLineCount > 0 && lines.Count > maxLineCount) lines.RemoveRange(maxLineCount, lines.Count - maxLineCount);
    }

    private void Measure(ITextMeasurer m, float size)
    {
        finalSize = size;
        lineHeight = m.Measure("X", size).Y + spacingY;
        lineWidths.Clear();
        float widest = 0f;
        foreach (var l in lines)
        {
            float w = l.Length == 0 ? 0f : m.Measure(l, size).X;
            lineWidths.Add(w);
            widest = MathF.Max(widest, w);
        }
        float h = lines.Count == 0 ? 0f : (lines.Count * lineHeight) - spacingY;
        printed = new Vector2(widest, MathF.Max(0f, h));
    }

    /// <summary>Splits the text into lines at "\n" and, within a width, at spaces (and inside
    /// words too long for a line unless told not to).</summary>
    private void Break(ITextMeasurer m, float size, float maxWidth, bool breakWords = true)
    {
        lines.Clear();
        if (textValue.Length == 0) return;
        int start = 0;
        while (true)
        {
            int nl = textValue.IndexOf('\n', start);
            var paragraph = nl < 0 ? textValue[start..] : textValue[start..nl];
            if (paragraph.EndsWith('\r')) paragraph = paragraph[..^1];
            if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0) lines.Add(paragraph);
            else Wrap(m, size, maxWidth, paragraph, breakWords);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void Wrap(ITextMeasurer m, float size, float maxWidth, string paragraph, bool breakWords)
    {
        builder.Clear();
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = builder.Length == 0 ? word : builder + " " + word;
            if (builder.Length == 0 || m.Measure(candidate, size).X <= maxWidth)
            {
                builder.Clear().Append(candidate);
            }
            else
            {
                lines.Add(builder.ToString());
                builder.Clear().Append(word);
            }
            if (breakWords && m.Measure(builder.ToString(), size).X > maxWidth) BreakLongWord(m, size, maxWidth);
        }
        lines.Add(builder.ToString());
    }

    private void BreakLongWord(ITextMeasurer m, float size, float maxWidth)
    {
        var s = builder.ToString();
        int from = 0;
        while (from < s.Length)
        {
            int take = 1;
            while (from + take < s.Length && m.Measure(s.Substring(from, take + 1), size).X <= maxWidth) take++;
            if (from + take >= s.Length)
            {
                builder.Clear().Append(s, from, s.Length - from);
                return;
            }
            lines.Add(s.Substring(from, take));
            from += take;
        }
        builder.Clear();
    }

    protected internal override void OnFill(UIDrawContext ctx)
    {
        if (lines.Count == 0 || !layoutValid) return;
        var r = GetLocalRect();
        var po = pivotOffset;
        float share = alignment switch
        {
            UITextAlignment.Left => 0f,
            UITextAlignment.Center => 0.5f,
            UITextAlignment.Right => 1f,
            _ => po.X,
        };
        float blockTop = po.Y >= 0.99f ? r.yMax : po.Y <= 0.01f ? r.y + printed.Y : r.y + (r.height / 2f) + (printed.Y / 2f);
        var tint = ctx.tint;
        var shade = new Color(effectColor.r, effectColor.g, effectColor.b, effectColor.a * tint.a);
        float dx = effectDistance.X, dy = effectDistance.Y;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = r.x + ((r.width - lineWidths[i]) * share);
            float top = blockTop - (i * lineHeight);
            if (effectStyle == UILabelEffect.Shadow) ctx.Text(lines[i], x + dx, top - dy, finalSize, shade);
            else if (effectStyle == UILabelEffect.Outline)
            {
                ctx.Text(lines[i], x - dx, top + dy, finalSize, shade);
                ctx.Text(lines[i], x + dx, top + dy, finalSize, shade);
                ctx.Text(lines[i], x - dx, top - dy, finalSize, shade);
                ctx.Text(lines[i], x + dx, top - dy, finalSize, shade);
            }
            ctx.Text(lines[i], x, top, finalSize, tint);
        }
    }
}
