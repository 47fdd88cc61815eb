/*
 * Declares component types that differ in base class and a few data fields rather than in logic,
 * so type tests and the inheritance chain are what a change here can affect.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

// The store framework's list and item classes that carry no behaviour: scene objects may carry them,
// nothing in the game acts on them.

public class ItemButton : Behaviour { }

public class ItemButtonExpandable : ItemButton { }

public class ItemButtonWithNonBuyable : ItemButton { }

/// <summary>
/// Two levels below ItemButton, so a type test for ItemButtonWithNonBuyable matches it too.
/// </summary>
public class ItemButtonNonExpandable : ItemButtonWithNonBuyable { }

public class ItemButtonSelectThenBuy : ItemButton { }

public class ItemsList : Behaviour { }

public class AchievementListItem : Behaviour { }

public class CollectionListItem : Behaviour { }

public class FBLeaderboardListItem : Behaviour { }

public class StoreListItem : Behaviour { }

public class Collectable : Behaviour
{
    public string caption = "";
    public string validQuomber = "";
    /// <summary>
    /// Null until assigned, unlike the texts above, which start empty.
    /// </summary>
    public Texture2D? collectionTexture;
    public Texture2D? inactiveCollectionTexture;
}

public class CollectionItemList : Behaviour { }

public class CollectionManager : Behaviour { }

public sealed class ContentDownloader : IDisposable
{
    /// <summary>
    /// Nothing is held, so repeated calls have no effect.
    /// </summary>
    public void Dispose() { }
}

public class SlideUpPanelScript : Behaviour { }

public class StorePopupManager : SlideUpPanelScript
{
    /// <summary>
    /// Static, so one value serves all popups and outlives them.
    /// </summary>
    public static string? origin;
}

public class StoreAchievementItemList : Behaviour { }
