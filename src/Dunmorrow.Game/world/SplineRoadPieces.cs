using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Grows an arc of road ahead: every 2.5 s from 2.5 s on it drops the first knot of its loft layer's
/// path and appends one 40 units on from the last, wandering up to 5 units up or sideways, then
/// rebuilds the loft and puts the camera follower back to the middle of the path.
/// </summary>
public class ArcKnotGenerator : Behaviour
{
    public SplineFollower? camFollow;

    private SplineLoft? loft;
    private SplineShape? path;
    private static readonly WaitForSeconds Interval = new(2.5f);

    protected override void Start()
    {
        loft = GetComponent<SplineLoft>();
        path = loft?.shape;
        if (camFollow is not null) camFollow.alpha = 0.5f;
        StartRoutine(Repeat());
    }

    private IEnumerator Repeat()
    {
        while (true)
        {
            yield return Interval;
            MoveKnots();
        }
    }

    public void MoveKnots()
    {
        if (path is null) return;
        var knots = path.First.knots;
        if (knots.Count == 0) return;
        knots.RemoveAt(0);
        var last = knots.Count > 0 ? knots[^1].position : Vector3.Zero;
        var step = Vector3.Normalize(new Vector3(EngineRandom.Range(-5f, 5f), EngineRandom.Range(-5f, 5f), -40f)) * 40f;
        var at = last + step;
        knots.Add(new SplineKnot(at, Vector3.Zero, Vector3.Zero));
        path.RecalculateLength();
        loft?.MarkForRebuild();
        if (camFollow is not null) camFollow.alpha = 0.5f;
    }
}

/// <summary>Every 6 s from 6 s on, moves the start of its loft's layers on by a tenth of the path
/// (wrapping past the end) and rebuilds the loft, so the road seems to flow along it.</summary>
public class PathGenerator : Behaviour
{
    private SplineLoft? loft;
    private static readonly WaitForSeconds Interval = new(6f);

    protected override void Start()
    {
        loft = GetComponent<SplineLoft>();
        StartRoutine(Repeat());
    }

    private IEnumerator Repeat()
    {
        while (true)
        {
            yield return Interval;
            MovePath();
        }
    }

    public void MovePath()
    {
        if (loft is null) return;
        foreach (var layer in loft.layers)
        {
            layer.pathStart += 0.1f;
            if (layer.pathStart > 1f) layer.pathStart -= 1f;
        }
        loft.MarkForRebuild();
    }
}

/// <summary>Keeps its follower <see cref="followDistance"/> behind the player's along the path.</summary>
public class SplineFollowObject : Behaviour
{
    public SplineFollower? player;
    public float followDistance;

    private SplineFollower? own;

    protected override void Start() => own = GetComponent<SplineFollower>();

    protected override void Update()
    {
        if (own is not null && player is not null) own.alpha = player.alpha - followDistance;
    }
}

/// <summary>Moves its follower along the path by a tenth of the frame's time each frame.</summary>
public class SplineFollowPath : Behaviour
{
    private SplineFollower? own;

    protected override void Start() => own = GetComponent<SplineFollower>();

    protected override void Update()
    {
        if (own is not null) own.alpha += Time.deltaTime / 10f;
    }
}

/// <summary>A lofted tile's path and where the tile ends.</summary>
public class Tile : Behaviour
{
    public SplineShape? path;
    public Transform? tileEnd;
}
