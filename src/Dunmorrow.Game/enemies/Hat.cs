using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>Marks an accessory object with its kind, so the hat pool can index and lend it.</summary>
public class Hat : Behaviour
{
    public HatPool.HatType myType;
}
