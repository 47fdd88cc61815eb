using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Sits on every truck model template and names the renderer of the truck's body.</summary>
public class TruckModelPrefab : Behaviour
{
    public Renderer? truckRenderer;
}
