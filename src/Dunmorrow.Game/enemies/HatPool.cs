using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The scene's pool of outfit accessories, indexed by kind, and the parking place of the free extra
/// riders. Accessories are placed once under the pool object and only lent and taken back: nothing is
/// created or destroyed in play, only lists of references change. Each kind's list is first in, first
/// out, so a returned accessory is lent again only after the ones that were free before it. Free
/// accessories wait inactive (the lenders activate what they take).
/// </summary>
public class HatPool : Behaviour
{
    /// <summary>Accessory kinds. Outfits use 1 to 19 and 22 to 23; the giants choose theirs.</summary>
    public enum HatType
    {
        None = 0,
        CowboyHat = 1,
        PandaHat = 2,
        Hook = 3,
        RoadWarriorShoulderL = 4,
        RoadWarriorShoulderR = 5,
        Mohawk = 6,
        Feather = 7,
        BikerShades = 8,
        GangsterHat = 9,
        LumberJack = 10,
        PandaNecklace = 11,
        Mobster = 12,
        CheerleaderBraceletL = 13,
        CheerleaderBraceletR = 14,
        BlackSwanMask = 15,
        CheerleaderHair = 16,
        OutbackHat = 17,
        Pharaoh = 18,
        Anubis = 19,
        BossForest = 20,
        SantaHat = 21,
        KidBandana = 22,
        KidSword = 23,
        BossNecklace5 = 24,
        BossNecklace1 = 25,
    }

    public static HatPool? instance;

    /// <summary>The free accessories of each kind, oldest first.</summary>
    public readonly Dictionary<HatType, List<Transform>> hatDict = new();

    private static readonly List<Hat> scratch = new();

    protected override void Awake()
    {
        instance = this;
        scratch.Clear();
        gameObject.GetComponentsInChildren(false, scratch);
        foreach (var hat in scratch)
        {
            if (!hatDict.TryGetValue(hat.myType, out var list))
            {
                list = new List<Transform>();
                hatDict[hat.myType] = list;
            }
            list.Add(hat.transform);
            // A free accessory waits hidden: it costs nothing to draw until it is lent (and shown).
            hat.gameObject.SetActive(false);
        }
        scratch.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The free accessory of the kind that waited longest, taken out of the pool; null when
    /// none is free. The caller parents, poses and activates it.</summary>
    public Transform? GetSpecificHat(HatType type)
    {
        if (!hatDict.TryGetValue(type, out var list) || list.Count == 0) return null;
        var hat = list[0];
        list.RemoveAt(0);
        return hat;
    }

    /// <summary>Takes an accessory back at the end of its kind's list. Callers put it under the pool
    /// object first (local position 0, scale 1, kinematic body).</summary>
    public void ReturnHat(Transform hat)
    {
        if (!EngineObject.IsAlive(hat)) return;
        var tag = hat.GetComponent<Hat>();
        if (tag is null)
        {
            Log.Warning("HatPool: " + hat.name + " has no Hat component and cannot be taken back");
            return;
        }
        if (!hatDict.TryGetValue(tag.myType, out var list))
        {
            list = new List<Transform>();
            hatDict[tag.myType] = list;
        }
        if (!list.Contains(hat)) list.Add(hat);
        hat.gameObject.SetActive(false);
    }

    /// <summary>The first free extra rider: a direct child of the pool with a rider component that is
    /// active in the hierarchy. Null when every rider is out.</summary>
    public EnemyExtraBikeBear? GetExtraBear()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var rider = child.GetComponent<EnemyExtraBikeBear>();
            if (rider is not null) return rider;
        }
        return null;
    }
}
