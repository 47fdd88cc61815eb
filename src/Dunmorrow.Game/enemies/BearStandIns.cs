using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>The figure of a bear; here what the enemy manager calls on it.</summary>
public class EnemyCharacter : EnemyPart
{
    /// <summary>Gives the worn accessories back to the hat pool.</summary>
    public void ReturnHatToPool() { }

    /// <summary>Readies the rock throws of a rock-thrower bear.</summary>
    public void SetupThrowing() { }
}

/// <summary>The special role of a bear, rolled at every wave spawn.</summary>
public class EnemyAbility : Behaviour
{
    public bool kamikaze;
    public bool rockThrower;

    /// <summary>Clears the roles; with dontAllow no role is given. Returns whether one was.</summary>
    public bool Roll(int currWaveCount, bool dontAllow)
    {
        kamikaze = false;
        rockThrower = false;
        if (dontAllow) return false;
        float threshold = MathF.Max(0.5f, 0.8f - 0.01f * currWaveCount);
        if (EngineRandom.value <= threshold) return false;
        if (EngineRandom.value > 0.6f) kamikaze = true;
        else rockThrower = true;
        return true;
    }
}

/// <summary>Switches a bear's vehicle to the variant of a world.</summary>
public class EnemyBikeSwitcher : Behaviour
{
    public string currentVariant = "default";

    public void SwitchToBike(string variantName) => currentVariant = variantName;
}

/// <summary>The vehicle a bear rides; here the crate a sidecar carries.</summary>
public class EnemyVehicle : EnemyPart
{
    public EnemyCrate? enemyCrate;
}
