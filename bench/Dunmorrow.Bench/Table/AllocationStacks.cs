using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// Where steady play allocates: records the runtime's allocation samples (one per ~100 KB) with their
/// call stacks through an event session on this very process, then groups the samples by their
/// innermost frames in our own code. A few hundred bytes a frame need a long run to be sampled at
/// all: ten thousand frames or more. Used by the allocation probes when given "--stacks".
/// </summary>
internal sealed class AllocationStacks : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"dunmorrow-alloc-{Environment.ProcessId}.nettrace");
    private EventPipeSession? session;
    private Task? copy;

    public void Start()
    {
        var client = new DiagnosticsClient(Environment.ProcessId);
        var gc = new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, 0x1 /* GC */);
        session = client.StartEventPipeSession(new[] { gc }, requestRundown: true, circularBufferMB: 256);
        var stream = session.EventStream;
        copy = Task.Run(() =>
        {
            using var output = File.Create(file);
            stream.CopyTo(output);
        });
    }

    public void Stop()
    {
        if (session is null) return;
        session.Stop();
        copy?.Wait();
        session.Dispose();
        session = null;
    }

    /// <summary>Prints the sampled bytes per frame by type and the frames of our code that made them.</summary>
    public void Print(int frames)
    {
        if (!File.Exists(file)) return;
        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        using var log = new TraceLog(etlx);
        var byStack = new Dictionary<string, long>();
        foreach (var e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick) continue;
            var frames_ = new List<string>();
            for (var s = e.CallStack(); s is not null && frames_.Count < 6; s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name)) continue;
                if (frames_.Count == 0 || name.StartsWith("Dunmorrow", StringComparison.Ordinal) || frames_.Count < 3) frames_.Add(name);
            }
            var key = tick.TypeName + "\n      " + string.Join("\n      ", frames_);
            byStack[key] = byStack.GetValueOrDefault(key) + tick.AllocationAmount64;
        }
        Console.WriteLine("sampled allocations by stack:");
        foreach (var (key, amount) in byStack.OrderByDescending(kv => kv.Value).Take(25))
            Console.WriteLine($"  {amount / (double)frames,8:F1} B/frame  {key}");
        try { File.Delete(file); } catch (IOException) { }
        try { File.Delete(etlx); } catch (IOException) { }
    }

    public void Dispose() => Stop();
}
