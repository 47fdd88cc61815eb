using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>The rotating coin upgrade's display; here the bought bonuses that weapons read (0 while
/// nothing was bought). The slots, prices and purchase come with the store screens.</summary>
public class RotatingUpgradeUIDisplay : Behaviour
{
    private static RotatingUpgradeUIDisplay? last;

    /// <summary>The bought NukeDamage bonus as a fraction.</summary>
    public float nukeDamageBonus;

    /// <summary>The display created last, or none.</summary>
    public static RotatingUpgradeUIDisplay? instance => IsAlive(last) ? last : null;

    protected override void Awake() => last = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(last, this)) last = null;
    }

    /// <summary>The bought bonus of the NukeDamage slot as a fraction.</summary>
    public float GetNukeDamageBonus() => nukeDamageBonus;

    /// <summary>Forgets the display; each test starts a new engine.</summary>
    internal static void ResetForTests() => last = null;
}
