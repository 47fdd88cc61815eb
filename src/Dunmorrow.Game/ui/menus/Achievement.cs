using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>One achievement: its progress in per cent is a float under its code, the events counted an
/// int under code + ".c", the last reported per cent an int under code + ".rs".</summary>
public class Achievement : Behaviour, IComparable<Achievement>
{
    /// <summary>The achievement's identifying text, also the key of its progress.</summary>
    public string code = "";

    public string achievementName = "";

    public int displayOrder;

    /// <summary>Shown once it is completed.</summary>
    public string newDesc = "";

    /// <summary>First line of the unlock button of a store item locked behind the achievement.</summary>
    public string unlockButtonText = "";

    /// <summary>Shown before it is completed.</summary>
    public string oldDesc = "";

    /// <summary>Events needed to complete it.</summary>
    public float targetEventCount;

    /// <summary>Granted when it completes, or none.</summary>
    public StoreItem? rewardItem;

    public string AmazonCode => code.Replace(".", "_", StringComparison.Ordinal);

    /// <summary>Its progress exists and is at least 100.</summary>
    public bool IsCompleted() => code.Length > 0 && KeychainPrefs.HasKey(code) && KeychainPrefs.GetFloat(code, 0f) >= 100f;

    public int CompareTo(Achievement? other) => other is null ? 1 : displayOrder.CompareTo(other.displayOrder);
}
