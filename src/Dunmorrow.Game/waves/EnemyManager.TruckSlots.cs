using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    /// <summary>The two places on the tailgate, left then right.</summary>
    public readonly float[] endZsInitial = [-0.75f, 0.75f];

    /// <summary>Free slots, in the order they were given back (which decides ties).</summary>
    public List<float> endZsAvailable = new(2);

    /// <summary>Slots handed out and not yet freed.</summary>
    public List<float> endZsUsed = new(2);

    /// <summary>The bears holding the left slot, the right slot and (never produced by the two slot values) a centre one.</summary>
    public Enemy? leftBear;
    public Enemy? rightBear;
    public Enemy? centerBear;

    /// <summary>A bear deciding between its final approach and the holding pattern asks this first.</summary>
    public bool IsTruckZAvailable()
    {
        if (endZsAvailable is null)
        {
            Log.Error("IsTruckZAvailable: endZsAvailable is null");
            return false;
        }
        return endZsAvailable.Count > 0;
    }

    /// <summary>
    /// Gives the bear the free slot nearest its z (the one listed first on a tie) and records it as the
    /// bear of that side. Every caller asks <see cref="IsTruckZAvailable"/> first; a request with no free
    /// slot is refused with an error and answers 0, which no bear takes for a slot.
    /// </summary>
    public float GetAvailableTruckZ(Enemy enemy)
    {
        if (endZsAvailable.Count == 0)
        {
            Log.Error("GetAvailableTruckZ: no free truck slot for " + (EngineObject.IsAlive(enemy) ? enemy.name : "a missing bear"));
            return 0f;
        }
        int best = 0;
        if (endZsAvailable.Count > 1)
        {
            float z = EngineObject.IsAlive(enemy) ? enemy.transform.position.Z : 0f;
            float nearest = MathF.Abs(z - endZsAvailable[0]);
            for (int i = 1; i < endZsAvailable.Count; i++)
            {
                float d = MathF.Abs(z - endZsAvailable[i]);
                if (d < nearest)
                {
                    nearest = d;
                    best = i;
                }
            }
        }
        float slot = endZsAvailable[best];
        endZsAvailable.RemoveAt(best);
        endZsUsed.Add(slot);
        if (slot < -0.1f) leftBear = enemy;
        else if (slot > 0.1f) rightBear = enemy;
        else centerBear = enemy;
        return slot;
    }

    /// <summary>
    /// Gives back the slot the bear holds. Only one of the two real slots that is in use now can be given
    /// back: a value that is free already, or that no bear was given (0, 1001, anything else), changes
    /// nothing, so a stray release can never make a third slot or free a slot twice.
    /// </summary>
    public void ReleaseTruckZ(Enemy enemy)
    {
        if (!EngineObject.IsAlive(enemy)) return;
        float z = enemy.truckZ;
        if (endZsAvailable.Contains(z)) return;
        int used = endZsUsed.IndexOf(z);
        if (used < 0 || Array.IndexOf(endZsInitial, z) < 0) return;
        if (z < -0.1f) leftBear = null;
        else if (z > 0.1f) rightBear = null;
        else centerBear = null;
        endZsUsed.RemoveAt(used);
        endZsAvailable.Add(z);
    }

    /// <summary>New run: both slots free, in their first order.</summary>
    private void RefillTruckSlots()
    {
        endZsAvailable.Clear();
        endZsUsed.Clear();
        endZsAvailable.AddRange(endZsInitial);
    }
}
