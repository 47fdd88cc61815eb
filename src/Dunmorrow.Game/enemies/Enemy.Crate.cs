using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>A bullseye knocked the crate out: a bear far enough behind the truck rides on without
    /// it, and every bear that loses its crate speeds up.</summary>
    public void LostCrate()
    {
        if (EngineObject.IsAlive(target) && target!.position.X - transform.position.X > holdingPatternAt) isCarryingCrate = false;
        speed += 1.5f;
    }
}
