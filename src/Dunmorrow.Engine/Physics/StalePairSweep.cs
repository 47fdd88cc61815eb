using Jitter2.Collision;

namespace Dunmorrow.Engine;

/// <summary>
/// Clears the solver tree's stale pairs faster than the solver does on its own. The tree keeps a pair
/// from when two shapes' boxes first overlap until a sweep finds them apart, and its own sweep looks at
/// a 128th of the pair table a step: a body flung through a crowd leaves hundreds of such pairs behind
/// for up to six seconds. After a few blasts the table outgrew its slots and was made anew twice as
/// large (a quarter of a megabyte), then shrunk again once the pairs were gone, blast after blast; and
/// every step walks the whole table. Running the same sweep a few more times a step keeps it small.
/// The sweep only drops pairs whose grown boxes are apart, which can make no contact, so what the
/// solver finds is the same.
/// <para>The solver does not offer the sweep in its public interface; it is looked up once. Without it
/// (another solver version) the table is left to the solver, as before: dearer, not wrong.</para>
/// </summary>
internal static class StalePairSweep
{
    /// <summary>Sweeps added to the solver's own one each step: the whole table is looked over every
    /// 128 / (1 + this) steps.</summary>
    internal const int ExtraSweeps = 7;

    private static readonly Action<DynamicTree>? sweep = Find();
    private static bool missingLogged;

    private static Action<DynamicTree>? Find()
    {
        var m = typeof(DynamicTree).GetMethod("PruneInvalidPairs",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            Type.EmptyTypes);
        return m is { ReturnType: var r } && r == typeof(void) ? m.CreateDelegate<Action<DynamicTree>>() : null;
    }

    public static void Run(DynamicTree tree)
    {
        if (sweep is null)
        {
            if (missingLogged) return;
            missingLogged = true;
            Log.Warning("Physics: this solver does not show its stale-pair sweep; the pair table is left to it");
            return;
        }
        for (int i = 0; i < ExtraSweeps; i++) sweep(tree);
    }
}
