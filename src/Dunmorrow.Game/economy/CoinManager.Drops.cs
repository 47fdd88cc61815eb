using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

public partial class CoinManager
{
    private readonly List<GameDropItem> poolBuffer = new();

    /// <summary>Every coin object below the manager goes into the free list of its kind, switched off.</summary>
    public void BuildPools()
    {
        if (inited) return;
        inited = true;
        poolBuffer.Clear();
        gameObject.GetComponentsInChildren(false, poolBuffer);
        foreach (var item in poolBuffer)
        {
            FreeList(item.key).Add(item);
            if (!coinsInUse.ContainsKey(item.key)) coinsInUse[item.key] = new List<GameDropItem>();
            item.Inactivate();
        }
        poolBuffer.Clear();
    }

    /// <summary>Throws up to <see cref="MaxObjectsPerDrop"/> coin objects (at least one); fewer when the
    /// pool runs short, never waiting for one.</summary>
    public void DropItems(Vector3 pos, DropItemType type, int amt, DropStyle dropStyle, float scale)
    {
        if (!inited) BuildPools();
        int objects = Math.Clamp(amt, 1, MaxObjectsPerDrop);
        var free = FreeList(type);
        if (!coinsInUse.TryGetValue(type, out var inUse))
        {
            inUse = new List<GameDropItem>();
            coinsInUse[type] = inUse;
        }
        while (free.Count > 0 && objects > 0)
        {
            var item = free[0];
            free.RemoveAt(0);
            objects--;
            if (!EngineObject.IsAlive(item)) continue;
            inUse.Add(item);
            item.Spawn(scale, pos);
            if (dropStyle == DropStyle.Phys) item.DropWithForces();
            else item.DropWithScript();
        }
    }

    /// <summary>A coin object's flight is over: it goes back to the free list of its kind.</summary>
    public void CollectDropItem(GameDropItem dropItem)
    {
        dropItem.Inactivate();
        if (coinsInUse.TryGetValue(dropItem.key, out var inUse)) inUse.Remove(dropItem);
        var free = FreeList(dropItem.key);
        if (!free.Contains(dropItem)) free.Add(dropItem);
    }

    /// <summary>Coin objects flying now, of every kind.</summary>
    public int CoinsInFlight
    {
        get
        {
            int n = 0;
            foreach (var list in coinsInUse.Values) n += list.Count;
            return n;
        }
    }

    private List<GameDropItem> FreeList(DropItemType type)
    {
        if (!coinsAvail.TryGetValue(type, out var list))
        {
            list = new List<GameDropItem>();
            coinsAvail[type] = list;
        }
        return list;
    }
}
