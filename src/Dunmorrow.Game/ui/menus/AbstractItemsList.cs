using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The store framework's base of item lists; no list of this game derives from it.</summary>
public abstract class AbstractItemsList : Behaviour
{
    public Action? onFinishedLoading;
    public List<ItemButton> storeItemButtons = new();
    public Dictionary<StoreManager.EquipType, ItemButton> typeToEquipped = new();

    public abstract void LoadListItems(List<int> predefinedList);

    /// <summary>By the items' category texts (<see cref="StoreItem.category"/>).</summary>
    public abstract void LoadListItemsByCategory(string[] categories);

    public virtual void LoadListItemsBySubCategory(string[] subCategory) { }

    public abstract void UnloadListItems();

    public virtual void ListItemResized() { }

    public virtual void CancelLoad() { }

    public virtual void ResetIsLoading() { }

    /// <summary>Walks the buttons; the framework's lists keep no affordability of their own.</summary>
    public void UpdateAffordability()
    {
        foreach (var _ in storeItemButtons) { }
    }
}
