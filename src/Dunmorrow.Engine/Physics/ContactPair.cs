using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Two colliders that touch (or overlap, for triggers), as tracked from step to step.
/// <see cref="a"/> is the one with the lower instance id; normals point towards it.</summary>
internal sealed class ContactPair
{
    public const int MaxPoints = 4;

    public Collider a = null!;
    public Collider b = null!;
    public long key;
    public bool trigger;
    /// <summary>Still in the table of current pairs.</summary>
    public bool active;
    /// <summary>Enter was delivered, so an exit is owed.</summary>
    public bool entered;
    /// <summary>Waiting for an exit to a survivor; goes back to the pool after that.</summary>
    public bool exitPending;
    public int seenStep;
    /// <summary>The last touch was a predicted contact only; the real one may follow a step later.</summary>
    public bool predicted;
    public int count;
    public readonly Vector3[] points = new Vector3[MaxPoints];
    public readonly Vector3[] normals = new Vector3[MaxPoints];
    public readonly float[] separations = new float[MaxPoints];
    public Vector3 velocityA;
    public Vector3 velocityB;

    public void Reset(Collider x, Collider y, bool isTrigger, long pairKey)
    {
        if (x.GetInstanceID() <= y.GetInstanceID()) { a = x; b = y; }
        else { a = y; b = x; }
        key = pairKey;
        trigger = isTrigger;
        active = true;
        entered = false;
        exitPending = false;
        predicted = false;
        count = 0;
        velocityA = velocityB = Vector3.Zero;
    }

    public void Clear()
    {
        a = null!;
        b = null!;
        count = 0;
    }
}

internal enum PairEventKind
{
    Exit,
    Enter,
    Stay,
    ExitToA,
    ExitToB,
}

internal readonly record struct PairEvent(ContactPair pair, PairEventKind kind);
