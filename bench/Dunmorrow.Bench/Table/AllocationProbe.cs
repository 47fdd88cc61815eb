using System.Diagnostics.Tracing;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// Finds what allocates in steady play: runs the game scene headless (optionally with the dev aids'
/// environment, such as bears or scripted throws), then listens to the runtime's allocation samples
/// (one per ~100 KB, with the type) over many frames and prints the types by share. A diagnostic for
/// "table --probe-alloc [NAME=VALUE ...]"; not part of the table.
/// </summary>
internal sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, long> byType = new();
    private bool on;
    private AllocationStacks? stacks;

    /// <summary>Also record the samples' call stacks (slower; for finding call sites).</summary>
    public static bool WithStacks { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (i < 0) return;
        var type = e.Payload[i] as string ?? "?";
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
    }

    /// <summary>Switches the sampling on or off (for a measurement made elsewhere).</summary>
    public bool On
    {
        set
        {
            if (value && WithStacks && stacks is null)
            {
                stacks = new AllocationStacks();
                stacks.Start();
            }
            else if (!value) stacks?.Stop();
            on = value;
        }
    }

    /// <summary>The sampled types by share, per frame of <paramref name="frames"/>.</summary>
    public void Print(int frames)
    {
        lock (byType)
            foreach (var (type, amount) in byType.OrderByDescending(kv => kv.Value).Take(30))
                Console.WriteLine($"  {amount / (double)frames,8:F0} B/frame  {type}");
        stacks?.Print(frames);
    }

    public static void Run(string[] environment, int frames, bool window)
    {
        foreach (var kv in environment)
        {
            int eq = kv.IndexOf('=');
            if (eq > 0) Environment.SetEnvironmentVariable(kv[..eq], kv[(eq + 1)..]);
        }
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-probe-" + Environment.ProcessId);
        using var probe = new AllocationProbe();
        if (window && !Dunmorrow.Engine.Raylib.DesktopWindow.Open(new Dunmorrow.Engine.Raylib.DesktopOptions { Title = "Dunmorrow probe" })) return;
        using (var host = new EngineHost(new EngineOptions { DataFolder = data, Seed = 3, Clock = window ? new RealClock() : null }))
        {
            Dunmorrow.Engine.Raylib.RaylibRenderer? renderer = null;
            if (window)
            {
                host.Audio.Muted = true;
                host.AddModule(new InputModule(new Dunmorrow.Engine.Raylib.RaylibInputSource()));
                renderer = new Dunmorrow.Engine.Raylib.RaylibRenderer(host);
                host.AddModule(renderer);
            }
            // As the game does: sounds are made on a worker ahead of play.
            GameInstaller.Prepare(null);
            GameInstaller.Install(host);
            host.Scenes.LoadSceneNow(GameInstaller.GameScene);
            var warm = System.Diagnostics.Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 3 || host.Time.time < 5f) host.RunFrame();
            host.Stats.Reserve(host.Stats.Count + frames + 8);
            long before = GC.GetTotalAllocatedBytes(precise: true);
            probe.On = true;
            host.RunFrames(frames);
            probe.On = false;
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            Console.WriteLine($"{frames} frames, {bytes / (double)frames:F0} bytes per frame; sampled types:");
            probe.Print(frames);
            renderer?.Dispose();
        }
        if (window) Dunmorrow.Engine.Raylib.DesktopWindow.Close();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
