using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>One achievement: its progress in per cent is a float under its code.</summary>
public class Achievement : Behaviour
{
    /// <summary>The achievement's identifying text, also the key of its progress.</summary>
    public string code = "";

    /// <summary>First line of the unlock button of a store item locked behind the achievement.</summary>
    public string unlockButtonText = "";

    /// <summary>Events needed to complete it.</summary>
    public float targetEventCount;

    /// <summary>Its progress exists and is at least 100.</summary>
    public bool IsCompleted() => code.Length > 0 && KeychainPrefs.HasKey(code) && KeychainPrefs.GetFloat(code, 0f) >= 100f;
}
