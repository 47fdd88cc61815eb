using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>The entry for coins won in play: shows the drop and credits the inventory.</summary>
public class CoinManager : Behaviour
{
    /// <summary>How the coins are shown.</summary>
    public enum DropStyle
    {
        Phys = 0,
        Script = 1,
        Particles = 2,
    }

    public static CoinManager? instance;

    /// <summary>The latest drop, for the display and for checks.</summary>
    public Vector3 lastDropPosition;
    public int lastDropAmount;
    public DropStyle lastDropStyle;
    public int dropCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Awards coins won in play at a world position. Amounts below 1 are ignored.</summary>
    public void DropCoinHelper(Vector3 pos, int amt, DropStyle dropStyle, float scale, Component? audioSrc, float soundDelay)
    {
        if (amt < 1) return;
        lastDropPosition = pos;
        lastDropAmount = amt;
        lastDropStyle = dropStyle;
        dropCount++;
        NeighbourCalls.Record("CoinManager.DropCoinHelper", amt);
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory))
            inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, amt, InventoryManager.TransactionType.Earned);
    }
}
