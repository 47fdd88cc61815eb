using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>The current weapon and the weapon pools; here the new-run reset.</summary>
public partial class GrenadeManager : Behaviour
{
    /// <summary>Every weapon, item and currency the player can throw, pick up, buy or be given. The names
    /// are used as text keys (remote tables, pools, analytics) and the numbers are stored.</summary>
    public enum GrenadeType
    {
        Wrench = 0,
        Molotov = 1,
        Bomb = 2,
        TNT = 3,
        Grenade = 4,
        Nuke = 5,
        Cluster = 6,
        ClusterSplit = 7,
        Coins10 = 8,
        Coins5 = 9,
        Coins15 = 10,
        Mallet = 11,
        RepairKit = 12,
        ElecFence = 13,
        OilBarrel = 14,
        Haybale = 15,
        FlameBale = 16,
        Rock = 17,
        None = 18,
        Bucks = 19,
        Darts = 20,
        Plunger = 21,
        NinjaStar = 22,
        BossNuke = 23,
        MedicalKit = 24,
    }

    public static GrenadeManager? instance;

    public int resetCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Collects every weapon object that is out of its pool.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("GrenadeManager.Reset");
    }
}
