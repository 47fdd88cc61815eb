using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>One pooled blast effect of a weapon type; the pool key is the type's name.</summary>
public class Explosion : Behaviour
{
    public GrenadeManager.GrenadeType grenadeType;

    public string explosionKey = "";

    /// <summary>True from a blast until the effect is collected.</summary>
    public bool isActive;

    /// <summary>Seconds from the blast until the effect goes back to its pool.</summary>
    public float cleanupDelay = 4f;

    protected override void Awake() => explosionKey = grenadeType.ToString();

    /// <summary>Fires the effect at its current place, scaled by <paramref name="scaleSize"/>.</summary>
    public virtual void Explode(float scaleSize = 1f, float soundDelay = 0f) => isActive = true;

    public void DeActivate() => isActive = false;
}
