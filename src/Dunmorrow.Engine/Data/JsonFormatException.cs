namespace Dunmorrow.Engine;

/// <summary>Text that is not valid JSON. The message names the line, column and offset.</summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException(string reason, int offset, int line, int column)
        : base($"Invalid JSON at line {line}, column {column} (offset {offset}): {reason}")
    {
        Reason = reason;
        Offset = offset;
        Line = line;
        Column = column;
    }

    /// <summary>What was wrong, without the position.</summary>
    public string Reason { get; }

    /// <summary>Index of the offending character in the text (the text's length at its end).</summary>
    public int Offset { get; }

    /// <summary>One-based line of the offending character.</summary>
    public int Line { get; }

    /// <summary>One-based column of the offending character.</summary>
    public int Column { get; }
}
