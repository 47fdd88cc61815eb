using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>The base of every display of one inventory count.</summary>
public abstract class InventoryListener : Behaviour
{
    /// <summary>The new count of the kind the display was registered for.</summary>
    public abstract void UpdateInventory(int count);
}
