using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One vertex of interface geometry in screen pixels (origin top left, y down).</summary>
public struct UiVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;
}

public enum UiCommandKind
{
    Triangles,
    Text,
}

/// <summary>One drawing step: a run of triangles with one texture, or one line of text.</summary>
public struct UiCommand
{
    public UiCommandKind kind;
    /// <summary>Texture of the triangles; null means plain colour.</summary>
    public Texture2D? texture;
    /// <summary>Scissor rectangle in screen pixels (origin top left); null means none.</summary>
    public RectF? clip;
    public int firstVertex;
    public int vertexCount;
    public string? text;
    public Vector2 textPosition;
    public float fontSize;
    public Color textColor;
    /// <summary>Turn of the text line in degrees about its top left corner, clockwise on screen.</summary>
    public float textRotation;
}

/// <summary>
/// The interface of one frame as plain geometry and text, in drawing order. The toolkit fills it,
/// the backend draws it over the 3D view at full resolution.
/// </summary>
public sealed class UiDrawList
{
    // Soft-clipped panels cut their triangles into many: the main menu passes 8,192 vertices at times.
    private UiVertex[] vertices = new UiVertex[16384];
    private int vertexCount;
    private readonly List<UiCommand> commands = new(256);

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public IReadOnlyList<UiCommand> Commands => commands;

    public void Clear()
    {
        vertexCount = 0;
        commands.Clear();
    }

    /// <summary>Adds a triangle; consecutive triangles with the same texture and clip share one command.</summary>
    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c, Texture2D? texture, RectF? clip)
    {
        if (vertexCount + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        int last = commands.Count - 1;
        if (last < 0 || commands[last].kind != UiCommandKind.Triangles || commands[last].texture != texture || commands[last].clip != clip)
        {
            commands.Add(new UiCommand { kind = UiCommandKind.Triangles, texture = texture, clip = clip, firstVertex = vertexCount });
            last++;
        }
        vertices[vertexCount++] = a;
        vertices[vertexCount++] = b;
        vertices[vertexCount++] = c;
        var cmd = commands[last];
        cmd.vertexCount += 3;
        commands[last] = cmd;
    }

    /// <summary>Adds a quad from four corners in order (top left, top right, bottom right, bottom left).</summary>
    public void AddQuad(in UiVertex tl, in UiVertex tr, in UiVertex br, in UiVertex bl, Texture2D? texture, RectF? clip)
    {
        AddTriangle(tl, tr, br, texture, clip);
        AddTriangle(tl, br, bl, texture, clip);
    }

    /// <summary>Adds everything another list holds, as if it had been added here step by step.</summary>
    public void Append(UiDrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        int offset = vertexCount;
        int needed = vertexCount + other.vertexCount;
        if (needed > vertices.Length) Array.Resize(ref vertices, Math.Max(needed, vertices.Length * 2));
        Array.Copy(other.vertices, 0, vertices, vertexCount, other.vertexCount);
        vertexCount = needed;
        for (int i = 0; i < other.commands.Count; i++)
        {
            var cmd = other.commands[i];
            int last = commands.Count - 1;
            if (i == 0 && cmd.kind == UiCommandKind.Triangles && last >= 0 && commands[last].kind == UiCommandKind.Triangles
                && commands[last].texture == cmd.texture && commands[last].clip == cmd.clip)
            {
                var joined = commands[last];
                joined.vertexCount += cmd.vertexCount;
                commands[last] = joined;
                continue;
            }
            if (cmd.kind == UiCommandKind.Triangles) cmd.firstVertex += offset;
            commands.Add(cmd);
        }
    }

    public void AddText(string text, Vector2 topLeft, float fontSize, Color color, RectF? clip)
        => commands.Add(new UiCommand { kind = UiCommandKind.Text, text = text, textPosition = topLeft, fontSize = fontSize, textColor = color, clip = clip });

    /// <summary>Adds a line of text turned by some degrees (clockwise on screen) about its top left corner.</summary>
    public void AddText(string text, Vector2 topLeft, float fontSize, Color color, RectF? clip, float rotationDegrees)
        => commands.Add(new UiCommand { kind = UiCommandKind.Text, text = text, textPosition = topLeft, fontSize = fontSize, textColor = color, clip = clip, textRotation = rotationDegrees });
}

/// <summary>Measures text for layout. The backend measures with the real font; tests use fixed advances.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of the text at the font size (line breaks allowed).</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Every character advances the same share of the font size; lines are the font size high.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advancePerSize = 0.5f) => AdvancePerSize = advancePerSize;

    public float AdvancePerSize { get; }

    public Vector2 Measure(string text, float fontSize)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * fontSize * AdvancePerSize, lines * fontSize);
    }
}
