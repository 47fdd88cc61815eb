using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>How a blast looks.</summary>
public enum BlastLook
{
    /// <summary>Flash, fireball, smoke, sparks and debris.</summary>
    Standard,

    /// <summary>A burst of flame that lingers, with black smoke.</summary>
    Fire,

    /// <summary>A small grey puff with a few sparks.</summary>
    Puff,

    /// <summary>A blinding flash, a huge fireball, a ring of dust and a rising column.</summary>
    Nuke,

    /// <summary>Gold sparkles and flying coins.</summary>
    Coins,
}

/// <summary>One blast key of the explosion manager: its look, size (the visual radius in world
/// units), how many can show at once, and what else it does.</summary>
public sealed record BlastSpec(
    GrenadeType Type,
    BlastLook Look,
    float Radius,
    int PoolSize,
    bool Decal = true,
    bool Shake = false,
    bool Napalm = false,
    float Cleanup = 4f,
    string[]? Sounds = null);

/// <summary>Every blast key the game plays, with the size each weapon's blast radius gives it.</summary>
public static class BlastCatalog
{
    private static readonly string[] CoinSounds = ["Sounds/Game/SndGame_coin", "Sounds/Game/SndGame_coin_multi"];
    private static readonly string[] NukeSounds = ["Sounds/Game/SndGame_nuke_explode"];

    /// <summary>"TNT" comes first: it is every key's fallback and the kamikaze bears' and bikes' own.</summary>
    public static readonly BlastSpec[] All =
    [
        new(GrenadeType.TNT, BlastLook.Standard, 3.85f, 8),
        new(GrenadeType.Bomb, BlastLook.Standard, 5f, 6),
        new(GrenadeType.Grenade, BlastLook.Standard, 5f, 5),
        new(GrenadeType.Molotov, BlastLook.Fire, 5f, 4, Napalm: true),
        new(GrenadeType.FlameBale, BlastLook.Fire, 4f, 3),
        new(GrenadeType.Cluster, BlastLook.Standard, 3.5f, 10),
        new(GrenadeType.ClusterSplit, BlastLook.Puff, 5f, 3, Decal: false),
        new(GrenadeType.Nuke, BlastLook.Nuke, 20f, 2, Shake: true, Cleanup: 6f, Sounds: NukeSounds),
        new(GrenadeType.BossNuke, BlastLook.Nuke, 24f, 2, Shake: true, Cleanup: 6f, Sounds: NukeSounds),
        new(GrenadeType.Coins5, BlastLook.Coins, 1.5f, 4, Decal: false, Sounds: CoinSounds),
        new(GrenadeType.Coins10, BlastLook.Coins, 2f, 4, Decal: false, Sounds: CoinSounds),
        new(GrenadeType.Coins15, BlastLook.Coins, 2.6f, 4, Decal: false, Sounds: CoinSounds),
    ];
}
