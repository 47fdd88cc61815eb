using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The colliders a blast reaches. The physics fills a caller's buffer and stops silently when it is
/// full, and a nuke among a wave of bears (each with a figure, a face, a bike, its sensor and riders)
/// reaches far more colliders than a fixed buffer holds; so a full buffer is doubled and the query
/// asked again until every collider fits. The buffer is kept by its owner and reused, so a steady
/// game allocates nothing here once the buffers have grown to the largest blast.
/// </summary>
public static class BlastOverlap
{
    public const int InitialSize = 128;

    /// <summary>Fills <paramref name="buffer"/> (grown when needed) with every collider in the sphere;
    /// returns how many there are.</summary>
    public static int Collect(Vector3 centre, float radius, ref Collider[] buffer, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        while (true)
        {
            int n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, Physics.AllLayers, triggers);
            if (n < buffer.Length) return n;
            Array.Clear(buffer);
            buffer = new Collider[buffer.Length * 2];
        }
    }
}
