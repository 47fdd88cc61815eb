using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.World;

/// <summary>
/// The description of one scene, placed under the road: where its terrain descriptions and special
/// tiles are loaded from, its fog, its post-effect look, its music and the bear outfits it allows.
/// </summary>
public class SceneInfo : Behaviour
{
    public string sceneName = "";

    /// <summary>Resource paths of the terrain descriptions, in the order the terrains are listed.</summary>
    public string[] pathsToTerrainInfo = [];

    public string pathToStarterTile = "";
    public string pathToDefaultTransitionTile = "";
    public string pathToEgyptTransitionTile = "";

    /// <summary>The cover placed on the first tile of a new world; may be empty.</summary>
    public string pathToTransitionTileCover = "";

    public string pathToDefaultTunnelTile = "";
    public string pathToEgyptTunnelTile = "";

    public BearOutfits.OutfitName defaultBearOutfit;
    public BearOutfits.OutfitName[] allowedOutfits = [];

    /// <summary>Shift along x of a tile laid as the first of a tunnel.</summary>
    public float firstTunnelXOffset = -20f;

    public Color fogColor = new(0.72f, 0.8f, 0.9f, 1f);
    public PostEffectProfile? processProfile;
    public string pathToMusic = "Track1";
    public float musicVol = 0.3f;
}
