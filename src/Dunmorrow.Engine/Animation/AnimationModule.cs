namespace Dunmorrow.Engine;

/// <summary>
/// Advances every active animation player after LateUpdate by the frame's scaled time (a time scale
/// of 0 freezes them), or by its real time for players that ignore the time scale. Players join
/// while their object is active and they are enabled.
/// </summary>
public sealed class AnimationModule : IEngineModule
{
    private readonly ActiveList<Animation> players = new();

    public int Order => 100;

    /// <summary>Players that advance each frame.</summary>
    public int ActiveCount => players.Count;

    internal void Add(Animation player) => players.Add(player);

    internal void Remove(Animation player) => players.Remove(player);

    public void AfterLateUpdate(EngineHost host)
    {
        float dt = host.Time.deltaTime;
        float real = host.Time.unscaledDeltaTime;
        int frame = host.Time.frameCount;
        players.BeginPass();
        try
        {
            int n = players.SlotCount;
            for (int i = 0; i < n; i++)
            {
                var p = players[i];
                if (p is null || p.IsDestroyed) continue;
                try { p.Step(p.ignoreTimeScale ? real : dt, frame); }
                catch (Exception ex) { Log.Exception(ex, $"Animation on {p.name}: update"); }
            }
        }
        finally
        {
            players.EndPass();
        }
    }
}
