using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.Content.Models.Truck;
using Dunmorrow.Game.Content.Textures;

namespace Dunmorrow.Game.Content.Models;

/// <summary>Registers the world's templates and textures with the engine's resources by path.</summary>
public static class WorldContent
{
    public static void Register(ResourceRegistry resources)
    {
        TruckModel.Register(resources);
        TerrainCatalog.Register(resources);
        MileStoneModel.Register(resources);
        SkyTextures.Register(resources);
        BearTemplates.Register(resources);
    }
}
