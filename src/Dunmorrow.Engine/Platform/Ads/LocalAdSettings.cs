namespace Dunmorrow.Engine;

/// <summary>What a load of the local ad service ends in.</summary>
public enum AdFill
{
    /// <summary>An ad arrives.</summary>
    Fill,

    /// <summary>The network answers, but has no ad for the unit.</summary>
    NoFill,

    /// <summary>The request fails (as without a connection).</summary>
    LoadError,
}

/// <summary>How the local ad service behaves for a unit: how long a load takes (real seconds), how it
/// ends, whether showing fails, the reward of a rewarded ad and the advert's countdown (real seconds).</summary>
public sealed record LocalAdSettings
{
    public float LoadSeconds { get; init; } = 1f;

    public AdFill Fill { get; init; } = AdFill.Fill;

    public bool FailDisplay { get; init; }

    public string RewardLabel { get; init; } = "reward";

    public int RewardAmount { get; init; } = 1;

    public float CountdownSeconds { get; init; } = 5f;
}
