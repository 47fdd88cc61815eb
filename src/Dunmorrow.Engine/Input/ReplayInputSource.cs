/*
 * Each poll reads the next line that is neither empty nor a comment, cuts it into records and
 * applies them to the InputState in line order. Most state is recorded only when it changes, so
 * the same InputState has to be passed to every poll, with BeginFrame called before each one. A
 * rejected record reaches Bad, which logs it with the current line number. The end of the text and
 * a read error both lead to Finish, which lets go of held input once.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Plays an input recording made by <see cref="InputRecorder"/> back, one recorded frame per poll,
/// so a replayed run sees the same touches, keys and mouse frame by frame. A record it cannot read is
/// logged with its line and skipped; the rest of the frame still plays. When the recording runs out,
/// held keys and buttons are released and the source goes quiet.
/// </summary>
public sealed class ReplayInputSource : IInputSource, IDisposable
{
    private readonly TextReader reader;
    private readonly bool ownsReader;
    /// <summary>
    /// Counts every line read, comments and empty ones included, so warnings match the position in
    /// the text.
    /// </summary>
    private int lineNumber;
    private bool releasedAtEnd;
    private bool headerChecked;

    public ReplayInputSource(TextReader reader, bool ownsReader = false)
    {
        this.reader = reader ?? throw new ArgumentNullException(nameof(reader));
        this.ownsReader = ownsReader;
    }

    public static ReplayInputSource FromFile(string path) => new(new StreamReader(path), ownsReader: true);

    /// <summary>Frames played back so far.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>The recording has no frames left.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The real frame delta written with the frame played last.</summary>
    public float RecordedDeltaTime { get; private set; }

    /// <summary>
    /// The delta passed in is not used; RecordedDeltaTime offers the recorded one to the caller.
    /// </summary>
    public void Poll(InputState state, float unscaledDeltaTime)
    {
        if (IsFinished)
        {
            Finish(state);
            return;
        }
        string? line = NextFrameLine();
        if (line is null)
        {
            // Set by the poll that finds no line, not by the one playing the last frame: with
            // three frames it turns true on the fourth poll, and FramesPlayed stays 3.
            IsFinished = true;
            Finish(state);
            return;
        }
        ApplyFrame(line, state);
        FramesPlayed++;
    }

    public void Dispose()
    {
        if (ownsReader) reader.Dispose();
    }

    private string? NextFrameLine()
    {
        while (true)
        {
            string? line;
            try { line = reader.ReadLine(); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                Log.Error($"ReplayInputSource: reading the recording failed at line {lineNumber + 1}: {ex.Message}");
                // Null also stands for the end of the text, so a read error ends playback the same
                // way and still releases held keys.
                return null;
            }
            if (line is null) return null;
            lineNumber++;
            if (!headerChecked)
            {
                headerChecked = true;
                // A mismatch only warns. A first line that doesn't start with '#' falls through
                // and, unless empty, is played as a frame.
                if (line != ReplayFormat.Header) Log.Warning($"ReplayInputSource: line 1 is not \"{ReplayFormat.Header}\"; reading on");
                if (line.StartsWith('#')) continue;
            }
            if (line.Length == 0 || line[0] == '#') continue;
            return line;
        }
    }

    private void ApplyFrame(string line, InputState state)
    {
        var rest = line.AsSpan();
        bool firstRecord = true;
        while (true)
        {
            ReadOnlySpan<char> record;
            if (!firstRecord && rest.StartsWith("G "))
            {
                // The gamepad list is JSON: its names may hold ';' and spaces.
                int end = EndOfJsonList(rest);
                // Without a closing ']' the rest of the line becomes one record, which then fails
                // to parse as JSON and is reported.
                record = end < 0 ? rest : rest[..end];
                // Skips the ';' after the list. In G ["a;b"];M 1 2 the end is 9, so reading goes
                // on at index 10 with the mouse record.
                rest = end < 0 || end >= rest.Length ? default : rest[(end + 1)..];
            }
            else if (!firstRecord && rest.StartsWith("I "))
            {
                // Typed text runs to the end of the line; it may hold ';'.
                record = rest;
                rest = default;
            }
            else
            {
                int cut = rest.IndexOf(';');
                record = cut < 0 ? rest : rest[..cut];
                rest = cut < 0 ? default : rest[(cut + 1)..];
            }
            if (firstRecord)
            {
                // An unreadable delta counts as 0, and the records after it still apply.
                RecordedDeltaTime = ReplayFormat.TryFloat(record, out float dt) ? dt : 0f;
                if (!ReplayFormat.TryFloat(record, out _)) Bad(record);
                firstRecord = false;
            }
            else if (!ApplyRecord(record, state)) Bad(record);
            if (rest.IsEmpty) break;
        }
    }

    private bool ApplyRecord(ReadOnlySpan<char> record, InputState state)
    {
        // The longest record, a touch, has eight parts. The ninth slot catches any surplus, so a
        // touch with an extra part gives n = 9 and is refused instead of being cut short.
        Span<Range> parts = stackalloc Range[9];
        int n = record.Split(parts, ' ', StringSplitOptions.RemoveEmptyEntries);
        if (n == 0) return false;
        var kind = record[parts[0]];
        var p1 = n > 1 ? record[parts[1]] : default;
        var p2 = n > 2 ? record[parts[2]] : default;
        var p3 = n > 3 ? record[parts[3]] : default;
        var p4 = n > 4 ? record[parts[4]] : default;
        var p5 = n > 5 ? record[parts[5]] : default;
        var p6 = n > 6 ? record[parts[6]] : default;
        var p7 = n > 7 ? record[parts[7]] : default;
        switch (kind)
        {
            // The values are checked in the guard, so a malformed or non-positive size falls
            // through to default and leaves the state untouched.
            case "S" when n == 3 && ReplayFormat.TryInt(p1, out int w) && ReplayFormat.TryInt(p2, out int h) && w > 0 && h > 0:
                state.ScreenWidth = w;
                state.ScreenHeight = h;
                return true;
            case "A" when n == 5 && Floats(p1, p2, out var xy) && Floats(p3, p4, out var wh):
                state.SafeArea = new RectF(xy.X, xy.Y, wh.X, wh.Y);
                return true;
            case "M" when n == 3 && Floats(p1, p2, out var m):
                state.MousePosition = m;
                return true;
            // The "or" belongs to the pattern on p1, so n == 2 is required for both values.
            case "P" when n == 2 && p1 is "0" or "1":
                state.MousePresent = p1 is "1";
                return true;
            case "W" when n == 3 && Floats(p1, p2, out var scroll):
                state.MouseScrollDelta = scroll;
                return true;
            // Enum.TryParse also accepts plain numbers; IsDefined keeps an undefined one from
            // indexing outside the state's key arrays.
            case "K+" or "K-" when n == 2 && Enum.TryParse(p1, false, out KeyCode key) && Enum.IsDefined(key):
                // SetKey marks an edge only when the held state changes, so K- followed by K+ on a
                // held key sets both edges and leaves it held.
                state.SetKey(key, kind is "K+");
                return true;
            case "T" when n == 8
                && ReplayFormat.TryInt(p1, out int id)
                && ReplayFormat.TryParsePhase(p2, out var phase)
                && Floats(p3, p4, out var pos)
                && Floats(p5, p6, out var delta)
                && ReplayFormat.TryInt(p7, out int taps):
                state.AddTouch(new Touch { fingerId = id, phase = phase, position = pos, deltaPosition = delta, tapCount = taps });
                return true;
            case "J" when n == 3 && Enum.TryParse(p1, false, out GamepadAxis axis) && Enum.IsDefined(axis) && ReplayFormat.TryFloat(p2, out float value):
                state.SetAxis(axis, value);
                return true;
            // Uses the raw text after "G " rather than the split parts, because names may hold
            // spaces.
            case "G" when record.Length > 2:
                return ApplyGamepads(record[2..].ToString(), state);
            case "I" when record.Length > 2:
                if (Json.TryParse(record[2..].ToString(), out var text, out _) && text is string s)
                {
                    state.InputString = s;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>The index just past the closing ']' of the JSON list in a "G" record, or -1.</summary>
    private static int EndOfJsonList(ReadOnlySpan<char> record)
    {
        // Brackets count only outside quotes, so a name such as "Pad [1]" doesn't end the list
        // early.
        bool inString = false;
        for (int i = 2; i < record.Length; i++)
        {
            char c = record[i];
            if (inString)
            {
                // Steps over the escaped character, so \" inside a name doesn't close the string.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c == ']') return i + 1;
        }
        return -1;
    }

    private static bool ApplyGamepads(string json, InputState state)
    {
        if (!Json.TryParse(json, out var value, out _) || value is not List<object?> list) return false;
        var names = new List<string>(list.Count);
        foreach (var item in list)
        {
            // Names are gathered before the state is touched, so one item that isn't a string
            // leaves the previous list whole.
            if (item is not string name) return false;
            names.Add(name);
        }
        state.SetGamepadNames(names);
        return true;
    }

    private static bool Floats(ReadOnlySpan<char> a, ReadOnlySpan<char> b, out Vector2 v)
    {
        v = default;
        if (!ReplayFormat.TryFloat(a, out float x) || !ReplayFormat.TryFloat(b, out float y)) return false;
        v = new Vector2(x, y);
        return true;
    }

    private void Bad(ReadOnlySpan<char> record)
        => Log.Warning($"ReplayInputSource: line {lineNumber}: cannot read \"{record.ToString()}\"; skipped");

    private void Finish(InputState state)
    {
        if (releasedAtEnd) return;
        releasedAtEnd = true;
        // Goes through SetKey, so keys still held report an up edge in this poll. Mouse position,
        // screen size and gamepad names keep their last values.
        state.ReleaseAll();
        Log.Info($"ReplayInputSource: the recording ended after {FramesPlayed} frames");
    }
}
