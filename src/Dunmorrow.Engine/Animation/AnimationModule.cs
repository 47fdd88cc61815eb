using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Advances every active animation player after LateUpdate by the frame's scaled time (a time scale
/// of 0 freezes them), or by its real time for players that ignore the time scale. Players join
/// while their object is active and they are enabled. A player that allows it
/// (<see cref="AnimationCulling.ReduceFarOrUnseen"/>) is stepped every second or fourth frame while
/// it is far from the main camera or out of its view, each on frames of its own so the work spreads
/// evenly; its step then covers the frames in between.
/// </summary>
public sealed class AnimationModule : IEngineModule
{
    /// <summary>Within this distance of the main camera a player in view steps every frame.</summary>
    public const float NearDistance = 15f;

    /// <summary>Beyond this distance a player steps every fourth frame, in view or not: a bear there is
    /// a few dozen pixels tall.</summary>
    public const float FarDistance = 35f;

    /// <summary>Extra degrees around the camera's view that still count as in view: the world bend
    /// shows a little more than the straight view does, and a limb may reach past its object.</summary>
    public const float ViewMarginDegrees = 15f;

    private readonly ActiveList<Animation> players = new();
    private int nextPhase;

    private bool haveView;
    private Vector3 viewFrom;
    private Vector3 viewAxis;
    private float viewCos;

    public int Order => 100;

    /// <summary>Players that advance each frame.</summary>
    public int ActiveCount => players.Count;

    internal void Add(Animation player)
    {
        // The frames a slowed player steps on: given in the order players first join, so a seeded
        // run plays the same however many objects were made before it.
        if (player.stepPhase < 0) player.stepPhase = nextPhase++ & 3;
        players.Add(player);
    }

    internal void Remove(Animation player) => players.Remove(player);

    public void AfterLateUpdate(EngineHost host)
    {
        float dt = host.Time.deltaTime;
        float real = host.Time.unscaledDeltaTime;
        int frame = host.Time.frameCount;
        haveView = false;
        bool viewRead = false;
        players.BeginPass();
        try
        {
            int n = players.SlotCount;
            for (int i = 0; i < n; i++)
            {
                var p = players[i];
                if (p is null || p.IsDestroyed) continue;
                float step = p.ignoreTimeScale ? real : dt;
                int last = frame - 1;
                if (p.culling == AnimationCulling.ReduceFarOrUnseen)
                {
                    if (p.lastStepFrame == int.MinValue) p.lastStepFrame = frame - 1;
                    last = p.lastStepFrame;
                    if (!viewRead)
                    {
                        ReadView();
                        viewRead = true;
                    }
                    int every = Interval(p.transform.position);
                    if (every > 1 && ((frame + p.stepPhase) & (every - 1)) != 0 && frame - last < every)
                    {
                        p.skippedTime += step;
                        continue;
                    }
                    step += p.skippedTime;
                    p.skippedTime = 0f;
                }
                try { p.Step(step, frame, last); }
                catch (Exception ex) { Log.Exception(ex, $"Animation on {p.name}: update"); }
            }
        }
        finally
        {
            players.EndPass();
        }
    }

    /// <summary>Frames between two steps of a player at <paramref name="at"/>: 1 near and in view,
    /// 2 at a middle distance in view or near out of view, 4 far or out of view beyond near; 1 when
    /// there is no main camera.</summary>
    internal int Interval(Vector3 at)
    {
        if (!haveView) return 1;
        var to = at - viewFrom;
        float d = to.Length();
        if (d > FarDistance) return 4;
        bool seen = d < 1e-3f || Vector3.Dot(to, viewAxis) >= viewCos * d;
        if (d <= NearDistance) return seen ? 1 : 2;
        return seen ? 2 : 4;
    }

    private void ReadView()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var t = cam.transform;
        viewFrom = t.position;
        viewAxis = t.forward;
        // The cone around the view's diagonal, with a margin.
        float halfV = cam.fieldOfView * 0.5f * MathF.PI / 180f;
        float halfDiagonal = MathF.Atan(MathF.Tan(halfV) * MathF.Sqrt(1f + (cam.aspect * cam.aspect)));
        float limit = halfDiagonal + (ViewMarginDegrees * MathF.PI / 180f);
        viewCos = limit >= MathF.PI ? -1f : MathF.Cos(limit);
        haveView = true;
    }
}
