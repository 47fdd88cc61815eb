using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.World;

/// <summary>
/// The mallet: a tap on a bear standing on the truck hits it. The manager picks the bear, runs the
/// damage routine (or, while the Thor-hammer ultimate runs, the big mallet's lightning) and swings one
/// model from a small pool of each mallet type over the bear's head. Here the pools and the mallet type;
/// the hits are in the Swing part, the taps in the Taps part.
/// </summary>
public partial class MalletManagerFix : Behaviour
{
    public static MalletManagerFix? instance;

    /// <summary>Where the mallet is put, from the bear's coin spawn point.</summary>
    public Vector3 topOfEnemyOffset = new(1.6f, -0.5f, 0.42f);

    /// <summary>The delay before the damage (half of it before a zap): 0.25 s, 0.45 s with the big mallet.</summary>
    public float swingDownTime = 0.25f;

    public float swingUpTime = 0.2f;
    public Mallet? smallMalletPrefab;
    public Mallet? bigMalletPrefab;
    public int numOfMalletsToSpawn = 4;
    public readonly List<Mallet> malletsAvail = new();
    public readonly List<Mallet> malletsUsed = new();
    public readonly List<Enemy> enemiesBeingHit = new();
    public Mallet.MalletType currMalletType = Mallet.MalletType.Default;

    /// <summary>The chance of a critical (killing) hit.</summary>
    public float CritChance = 1f / 15f;

    /// <summary>The big mallet is loaded.</summary>
    public bool usingSpecial;

    public const string ThorKillsKey = "Palvo_NumOfThorsHammerKills";
    public const float DefaultSwingDownTime = 0.25f;
    public const float BigSwingDownTime = 0.45f;

    protected override void Awake()
    {
        instance = this;
        SpawnCopies(smallMalletPrefab);
        SpawnCopies(bigMalletPrefab);
        swingDownTime = SwingDownTimeOf(currMalletType);
    }

    protected override void Start()
    {
        usingSpecial = false;
        LoadMallet(Mallet.MalletType.Default);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void SpawnCopies(Mallet? template)
    {
        if (!IsAlive(template)) return;
        for (int i = 0; i < numOfMalletsToSpawn; i++)
        {
            var copy = Instantiate(template!.gameObject, Vector3.Zero, Quaternion.Identity, transform);
            copy.SetActive(true);
        }
    }

    public static float SwingDownTimeOf(Mallet.MalletType type) => type == Mallet.MalletType.Big ? BigSwingDownTime : DefaultSwingDownTime;

    /// <summary>Makes <paramref name="type"/> the mallet in use: its active models under the manager, in child
    /// order, are the free ones (models of that type still swinging among them).</summary>
    public void LoadMallet(Mallet.MalletType type)
    {
        currMalletType = type;
        malletsAvail.Clear();
        malletsUsed.Clear();
        foreach (var mallet in GetComponentsInChildren<Mallet>())
            if (mallet.myType == type) malletsAvail.Add(mallet);
        swingDownTime = SwingDownTimeOf(type);
    }

    /// <summary>Loads the big mallet, but only while the Thor-hammer ultimate runs.</summary>
    public bool UseSpecialMallet()
    {
        var ultimates = UltimateManager.instance;
        if (!IsAlive(ultimates) || !ultimates!.thorMalletActive) return false;
        usingSpecial = true;
        LoadMallet(Mallet.MalletType.Big);
        return true;
    }

    /// <summary>Back to the ordinary mallet (the truck died).</summary>
    public void UseDefaultMallet()
    {
        usingSpecial = false;
        LoadMallet(Mallet.MalletType.Default);
    }

    /// <summary>The Thor-hammer time is over.</summary>
    public void DeactivateFromUltimateSystem() => UseDefaultMallet();

    /// <summary>New run: the ordinary mallet, and no bear counts as being hit.</summary>
    public static void Reset()
    {
        CallJournal.Record("MalletManagerFix.Reset");
        var manager = instance;
        if (!IsAlive(manager)) return;
        manager!.LoadMallet(Mallet.MalletType.Default);
        manager.enemiesBeingHit.Clear();
    }

    /// <summary>A mallet that finished its swing is free again, if it is of the type in use.</summary>
    public void PutBackInPool(Mallet mallet)
    {
        if (mallet.myType == currMalletType && !malletsAvail.Contains(mallet)) malletsAvail.Add(mallet);
        malletsUsed.Remove(mallet);
    }
}
