namespace Dunmorrow.Engine;

/// <summary>Defers destruction to the end of the frame, or to a later game time.</summary>
internal sealed class Destroyer
{
    private readonly EngineHost host;
    private readonly List<EngineObject> endOfFrame = new();
    private readonly List<EngineObject> processing = new();
    private readonly List<(EngineObject obj, double at)> delayed = new();

    public Destroyer(EngineHost host) => this.host = host;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f) delayed.Add((obj, host.Time.time + delay));
        else if (!endOfFrame.Contains(obj)) endOfFrame.Add(obj);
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
        double now = host.Time.time;
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (delayed[i].at <= now)
            {
                Schedule(delayed[i].obj, 0f);
                delayed.RemoveAt(i);
            }
        }
        while (endOfFrame.Count > 0)
        {
            processing.Clear();
            processing.AddRange(endOfFrame);
            endOfFrame.Clear();
            foreach (var obj in processing) DestroyNow(obj);
        }
        processing.Clear();
    }
}
