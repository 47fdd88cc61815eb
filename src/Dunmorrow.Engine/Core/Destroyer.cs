namespace Dunmorrow.Engine;

/// <summary>
/// Defers destruction to the end of the frame, or to a later game time. A flag on the object keeps a
/// repeated Destroy from queueing it twice, so a mass destroy costs one step per call.
/// </summary>
internal sealed class Destroyer
{
    private readonly EngineHost host;
    private List<EngineObject> endOfFrame = new();
    private List<EngineObject> processing = new();
    private readonly List<(EngineObject obj, double at)> delayed = new();

    public Destroyer(EngineHost host) => this.host = host;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f) delayed.Add((obj, host.Time.time + delay));
        else if (!obj.destroyQueued)
        {
            obj.destroyQueued = true;
            endOfFrame.Add(obj);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                host.Lifecycle.DestroyTree(go);
                break;
            case Component c:
                host.Lifecycle.DestroyComponent(c);
                break;
            default:
                obj.MarkDestroyed();
                try { obj.OnObjectDestroyed(); }
                catch (Exception ex) { Log.Exception(ex, $"{obj.name}: destroy"); }
                break;
        }
    }

    public void ProcessEndOfFrame()
    {
        if (delayed.Count > 0) ReleaseDueDelays();
        // Destroying can destroy more (OnDestroy hooks); those join the next round of this loop.
        while (endOfFrame.Count > 0)
        {
            (endOfFrame, processing) = (processing, endOfFrame);
            for (int i = 0; i < processing.Count; i++)
            {
                var obj = processing[i];
                obj.destroyQueued = false;
                DestroyNow(obj);
            }
            processing.Clear();
        }
    }

    /// <summary>Moves the delays that are due to this frame's list, keeping the rest in order in one pass.</summary>
    private void ReleaseDueDelays()
    {
        double now = host.Time.time;
        int kept = 0;
        for (int i = 0; i < delayed.Count; i++)
        {
            var entry = delayed[i];
            if (entry.at <= now) Schedule(entry.obj, 0f);
            else delayed[kept++] = entry;
        }
        delayed.RemoveRange(kept, delayed.Count - kept);
    }
}
