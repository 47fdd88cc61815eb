using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Diagnostics;

/// <summary>
/// Turns the frame profiler on for the run: once a second of real time one compact line (time, frames,
/// mean frame milliseconds, managed heap) goes to "profiler.log" in the data folder; and shows the used
/// heap at the top left of the screen, "Profiler Heap Size:" and the bytes, refreshed twice a second.
/// </summary>
public class ProfilerInfo : Behaviour
{
    public const string LogFileName = "profiler.log";

    private UILabel? label;
    private StreamWriter? writer;
    private double nextLine, nextLabel, windowStart;
    private int framesInWindow;

    public string LogPath => Path.Combine(Application.persistentDataPath, LogFileName);

    /// <summary>The label's text last shown.</summary>
    public string Shown => label?.text ?? "";

    protected override void Start()
    {
        try
        {
            writer = new StreamWriter(LogPath, append: false) { AutoFlush = true };
            writer.WriteLine("t,frames,frameMs,heapBytes");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ProfilerInfo: the profiler log " + LogPath + " cannot be written: " + ex.Message);
        }
        var root = new GameObject("Profiler UI Root", transform).AddComponent<UIRoot>();
        root.scalingStyle = UIScaling.PixelPerfect;
        root.gameObject.AddComponent<UIPanel>().depth = 95;
        var corner = new GameObject("Corner", root.transform);
        var anchor = corner.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.TopLeft;
        anchor.pixelOffset = new Vector2(1, -1);
        label = new GameObject("Heap", corner.transform).AddComponent<UILabel>();
        label.pivot = UIPivot.TopLeft;
        label.overflowMethod = UILabelOverflow.ClampContent;
        label.SetDimensions(500, 20);
        label.fontSize = 16;
        label.color = new Color(1f, 1f, 0.6f);
        windowStart = Time.realtimeSinceStartupAsDouble;
    }

    protected override void Update()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        framesInWindow++;
        if (now >= nextLabel && label is not null)
        {
            nextLabel = now + 0.5;
            label.text = "Profiler Heap Size:" + GC.GetTotalMemory(false).ToString(CultureInfo.InvariantCulture);
        }
        if (now < nextLine) return;
        nextLine = now + 1.0;
        double span = now - windowStart;
        if (writer is not null && framesInWindow > 0 && span > 0)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now:F1},{framesInWindow},{span * 1000.0 / framesInWindow:F2},{GC.GetTotalMemory(false)}"));
        }
        windowStart = now;
        framesInWindow = 0;
    }

    protected override void OnDestroy()
    {
        writer?.Dispose();
        writer = null;
    }
}
