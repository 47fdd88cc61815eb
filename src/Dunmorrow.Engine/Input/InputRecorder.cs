/*
 * Each poll lets the wrapped source fill the state, then turns that state into one text line.
 * Screen size, safe area, mouse, gamepad names and axes are compared with the values last written,
 * held in the fields, and written only when they differ. Scroll, key edges, touches and typed text
 * belong to a single frame, so they are written whenever present. An I/O failure ends in Fail,
 * after which Poll only forwards to the wrapped source.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Wraps any input source and writes what each frame delivered to a text recording (see
/// <see cref="ReplayFormat"/>) that <see cref="ReplayInputSource"/> plays back frame by frame. The
/// wrapped source's input passes through untouched. A failing write is logged once and recording
/// stops; play goes on. Keys already held when recording starts are not in the recording.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    /// <summary>
    /// Makes the first frame write a full baseline, so the fields below are not compared before
    /// they hold real values.
    /// </summary>
    private bool first = true;
    private bool failed;
    private bool disposed;
    private int width;
    private int height;
    private RectF safeArea;
    private Vector2 mouse;
    private bool mousePresent;
    /// <summary>
    /// Last known value of each axis, indexed by the enum's number.
    /// </summary>
    private readonly float[] axes = new float[ReplayFormat.Axes.Length];
    private int gamepadNamesVersion;

    public InputRecorder(IInputSource inner, TextWriter writer, bool ownsWriter = false)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        this.ownsWriter = ownsWriter;
        // A failure here is caught, so construction succeeds and the recorder simply starts out
        // stopped.
        TryWrite(static w => w.WriteLine(ReplayFormat.Header));
    }

    /// <summary>Records into a new file at <paramref name="path"/> (replacing one that is there).</summary>
    public static InputRecorder ToFile(IInputSource inner, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(inner, new StreamWriter(path, append: false), ownsWriter: true);
    }

    public IInputSource Inner { get; }

    public long FramesRecorded { get; private set; }

    /// <summary>False once a write failed or the recorder was disposed.</summary>
    public bool IsRecording => !failed && !disposed;

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        // Runs first because the frame is read from the filled state, and outside the try so that
        // the source's own exceptions reach the caller instead of counting as failed writes.
        Inner.Poll(state, unscaledDeltaTime);
        if (!IsRecording) return;
        try
        {
            WriteFrame(state, unscaledDeltaTime);
            // Counted only once the whole line was written; a frame that fails halfway is left
            // out.
            FramesRecorded++;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    public void Flush()
    {
        if (IsRecording) TryWrite(static w => w.Flush());
    }

    public void Dispose()
    {
        if (disposed) return;
        // Must come before disposed is set, since Flush does nothing once IsRecording is false. A
        // writer that isn't owned stays open but has received everything.
        Flush();
        disposed = true;
        if (ownsWriter) writer.Dispose();
    }

    private void WriteFrame(InputState s, float dt)
    {
        var w = writer;
        // The delta goes first without a ';' because the player reads the first record of a line
        // as the delta.
        ReplayFormat.Write(w, dt);
        if (first || s.ScreenWidth != width || s.ScreenHeight != height)
        {
            width = s.ScreenWidth;
            height = s.ScreenHeight;
            w.Write(";S ");
            ReplayFormat.Write(w, width);
            w.Write(' ');
            ReplayFormat.Write(w, height);
        }
        if (first || s.SafeArea != safeArea)
        {
            safeArea = s.SafeArea;
            w.Write(";A ");
            ReplayFormat.Write(w, new Vector2(safeArea.x, safeArea.y));
            w.Write(' ');
            ReplayFormat.Write(w, new Vector2(safeArea.width, safeArea.height));
        }
        if (first || s.MousePosition != mouse)
        {
            mouse = s.MousePosition;
            w.Write(";M ");
            ReplayFormat.Write(w, mouse);
        }
        if (first || s.MousePresent != mousePresent)
        {
            mousePresent = s.MousePresent;
            w.Write(mousePresent ? ";P 1" : ";P 0");
        }
        // The version number stands in for comparing the lists name by name.
        if (first || s.GamepadNamesVersion != gamepadNamesVersion)
        {
            gamepadNamesVersion = s.GamepadNamesVersion;
            w.Write(";G ");
            w.Write(Json.Serialize(s.GamepadNames));
        }
        foreach (var axis in ReplayFormat.Axes)
        {
            float v = s.GetAxis(axis);
            // Values 0, 0.5, 0.5, 0 over four frames write nothing, then 0.5, then nothing, then
            // 0.
            if (!first && v == axes[(int)axis]) continue;
            axes[(int)axis] = v;
            // A fresh InputState already reads 0 for its axes, so the baseline leaves centred ones
            // out.
            if (first && v == 0f) continue;
            w.Write(";J ");
            w.Write(ReplayFormat.AxisName(axis));
            w.Write(' ');
            ReplayFormat.Write(w, v);
        }
        first = false;
        if (s.MouseScrollDelta != Vector2.Zero)
        {
            w.Write(";W ");
            ReplayFormat.Write(w, s.MouseScrollDelta);
        }
        // Keys are visited in enum order, so only the order of one key's own two edges is kept,
        // not the order between keys.
        foreach (var key in ReplayFormat.Keys)
        {
            bool down = s.GetKeyDown(key);
            bool up = s.GetKeyUp(key);
            if (!down && !up) continue;
            // Both edges in one frame: the held state tells which came first.
            if (down && up && s.GetKey(key)) WriteKey(w, "K- ", key);
            if (down) WriteKey(w, "K+ ", key);
            // Skipped when the release was already written ahead of the press. A key held, let go
            // and pressed again gives K- K+; a quick tap gives K+ K-.
            if (up && !(down && s.GetKey(key))) WriteKey(w, "K- ", key);
        }
        var touches = s.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            w.Write(";T ");
            ReplayFormat.Write(w, t.fingerId);
            w.Write(' ');
            w.Write(ReplayFormat.PhaseLetter(t.phase));
            w.Write(' ');
            ReplayFormat.Write(w, t.position);
            w.Write(' ');
            ReplayFormat.Write(w, t.deltaPosition);
            w.Write(' ');
            ReplayFormat.Write(w, t.tapCount);
        }
        // Has to stay the last record: the player takes everything after "I " up to the end of the
        // line as text.
        if (s.InputString.Length > 0)
        {
            w.Write(";I ");
            w.Write(Json.Serialize(s.InputString));
        }
        // Written even when nothing changed, so a quiet frame still takes up one line and playback
        // stays in step.
        w.WriteLine();
    }

    private static void WriteKey(TextWriter w, string record, KeyCode key)
    {
        w.Write(';');
        w.Write(record);
        w.Write(ReplayFormat.KeyName(key));
    }

    private void TryWrite(Action<TextWriter> write)
    {
        try { write(writer); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        if (failed) return;
        failed = true;
        Log.Error($"InputRecorder: writing the recording failed, recording stopped: {ex.Message}");
    }
}
