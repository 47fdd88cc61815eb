using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>Marks an object that fire can set burning, with the points where its flames show.</summary>
public class Burnable : Behaviour
{
    public Transform[]? burnPoints;

    /// <summary>The burn points, or none when there are none.</summary>
    public Transform[]? GetBurnLocations() => burnPoints is { Length: > 0 } ? burnPoints : null;
}
