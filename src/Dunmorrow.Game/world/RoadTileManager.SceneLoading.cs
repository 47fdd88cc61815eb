/*
 * Builds and tears down what a scene's road is made from: terrain descriptions, starter,
 * transition and tunnel tiles, and the tile pools. SetScene starts the music, records the scene,
 * then runs LoadSceneTiles, which clears the old tiles, loads the prefabs named by the SceneInfo
 * and fills the dictionary and fields that the switching and query methods read. lastSceneName
 * tells whether that work is already done, and ClearTilePool empties it again. The sky and post
 * effect come last, since they are looked up in the loaded descriptions, and the wave manager is
 * told at the end of the frame.
 */
using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.World;

public partial class RoadTileManager
{
    /// <summary>Loads the scene "default" (the only one there is): its music, its tiles and pools.</summary>
    public void SetScene(string sceneName)
    {
        _ = sceneName;
        if (!sceneInfoDictionary.TryGetValue(DefaultSceneName, out var scene) || !EngineObject.IsAlive(scene))
        {
            Log.Error("CANNOT LOAD SCENE - " + DefaultSceneName);
            return;
        }
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound))
        {
            sound!.LoadRandomMusic(scene.pathToMusic);
            sound.PlayMenuLoop();
            if (EngineObject.IsAlive(sound.musicSource)) sound.musicSource!.volume = scene.musicVol;
        }
        // Must be set before the look is chosen below: GetCurrentSceneInfoSafe finds the scene
        // through currentScene, and without it the fallback profile would be missing on a first
        // load.
        currentScene = DefaultSceneName;
        KeychainPrefs.SetString(SaveGame.sceneParam, DefaultSceneName);
        LoadSceneTiles(scene);
        var info = TerrainInfoFor(currentTerrainName);
        // The sky of the terrain the road starts on, as a switch to it would set it.
        if (info is not null) SetSkyBackground(info);
        // The terrain's own profile wins over the scene's; when both are null, SetPostProcessing
        // fades the current effect out.
        SetPostProcessing(info?.processProfileOverride ?? GetCurrentSceneInfoSafe()?.processProfile);
    }

    /// <summary>Makes the scene's terrain descriptions and special tiles, then its pools. A scene that
    /// is loaded already keeps its tiles.</summary>
    private void LoadSceneTiles(SceneInfo scene)
    {
        // Only the tiles are skipped on a repeated call; SetScene still applies music, sky and
        // post effect again.
        if (scene.sceneName == lastSceneName) return;
        ClearTilePool();

        var starter = Resources.Load<GameObject>(scene.pathToStarterTile);
        var defaultTransition = Resources.Load<GameObject>(scene.pathToDefaultTransitionTile);
        var egyptTransition = Resources.Load<GameObject>(scene.pathToEgyptTransitionTile);
        if (starter is null || defaultTransition is null || egyptTransition is null)
        {
            Log.Error("RoadTileManager: scene " + scene.sceneName + " needs a starter tile and both transition tiles; its road stays empty");
            return;
        }
        // Recorded only once the three required prefabs are there. After the return above it is
        // still "" from ClearTilePool, so a later SetScene tries the load again.
        lastSceneName = scene.sceneName;
        lastScene = scene;

        var names = new List<string>();
        foreach (var path in scene.pathsToTerrainInfo)
        {
            var template = Resources.Load<GameObject>(path);
            if (template is null)
            {
                Log.Warning("RoadTileManager: no terrain description at " + path);
                continue;
            }
            var made = Instantiate(template, Vector3.Zero, Quaternion.Identity, transform);
            var info = made.GetComponent<TerrainInfo>();
            // The first description of a terrainName wins and a later copy is destroyed without a
            // log; keeping it would list the name twice in terrains and double its chance in a
            // switch.
            if (info is null || terrainInfoDictionary.ContainsKey(info.terrainName))
            {
                if (info is null) Log.Warning("RoadTileManager: " + path + " holds no terrain description");
                Destroy(made);
                continue;
            }
            terrainInfoDictionary[info.terrainName] = info;
            names.Add(info.terrainName);
        }
        terrains = names.ToArray();

        starterTile = MakeSpecialTile(starter);
        defaultTransitionTile = MakeSpecialTile(defaultTransition);
        egyptTransitionTile = MakeSpecialTile(egyptTransition);
        defaultTunnelTile = MakeSpecialTile(string.IsNullOrEmpty(scene.pathToDefaultTunnelTile) ? null : Resources.Load<GameObject>(scene.pathToDefaultTunnelTile));
        egyptTunnelTile = MakeSpecialTile(string.IsNullOrEmpty(scene.pathToEgyptTunnelTile) ? null : Resources.Load<GameObject>(scene.pathToEgyptTunnelTile));
        // Kept as a prefab, not instantiated like the tiles; when it is null, LayTransition places
        // no cover.
        transitionTileCoverPrefab = string.IsNullOrEmpty(scene.pathToTransitionTileCover) ? null : Resources.Load<GameObject>(scene.pathToTransitionTileCover);

        ReloadTerrainList();
        InitializeTilePool();
        StartRoutine(TellWavesAboutTheScene());
    }

    private RoadCollider? MakeSpecialTile(GameObject? template)
    {
        if (template is null) return null;
        var made = Instantiate(template, Vector3.Zero, Quaternion.Identity, transform);
        var tile = made.GetComponent<RoadCollider>();
        if (tile is null)
        {
            Log.Error("RoadTileManager: " + template.name + " has no RoadCollider");
            Destroy(made);
            return null;
        }
        // The starter tile keeps the layers of its prefab; a negative ignoreLayer leaves the other
        // special tiles on theirs too.
        if (!tile.isStarterTile && ignoreLayer >= 0) UtilScript.SetLayerRecursively(made, ignoreLayer);
        tile.manager = this;
        tile.playerObject = playerObject;
        return tile;
    }

    /// <summary>
    /// The wait lets SetScene finish the sky and post effect first, and WaveManager.instance is
    /// read only after it.
    /// </summary>
    private IEnumerator TellWavesAboutTheScene()
    {
        yield return WaitForEndOfFrame.Instance;
        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves)) waves!.OnSceneTransition();
        else Log.Warning("RoadTileManager: WaveManager.instance is null during scene transition");
    }

    /// <summary>Destroys every tile and description of the loaded scene, each object once, after taking
    /// them off the low-tier list and their materials off the world bend.</summary>
    public void ClearTilePool()
    {
        QualitySet.ClearDisableOnLow();
        UnregisterBendyMaterials(gameObject);
        // Tiles turn up in several places, for example in their pool and again in roadTilesAvail,
        // so this set, comparing by identity, lets Kill act once per object.
        var killed = new HashSet<RoadCollider>(ReferenceEqualityComparer.Instance);
        void Kill(RoadCollider? tile)
        {
            if (EngineObject.IsAlive(tile) && killed.Add(tile!)) tile!.Kill();
        }
        foreach (var pool in tilePoolsDictionary.Values)
            foreach (var tile in pool) Kill(tile);
        tilePoolsDictionary.Clear();
        foreach (var info in terrainInfoDictionary.Values)
            if (EngineObject.IsAlive(info)) Destroy(info.gameObject);
        terrainInfoDictionary.Clear();
        foreach (var tile in roadTilesAvail) Kill(tile);
        foreach (var tile in roadTilesActive) Kill(tile);
        roadTilesAvail.Clear();
        roadTilesActive.Clear();
        Kill(starterTile);
        Kill(defaultTransitionTile);
        Kill(egyptTransitionTile);
        Kill(defaultTunnelTile);
        Kill(egyptTunnelTile);
        starterTile = defaultTransitionTile = egyptTransitionTile = defaultTunnelTile = egyptTunnelTile = null;
        lastAddedTile = secondLastAddedTile = intersectionTile = null;
        // With the name emptied, the next LoadSceneTiles gets past its early return and builds the
        // scene anew.
        lastSceneName = "";
        lastScene = null;
    }

    /// <summary>A random order of the loaded scene's terrains for the switches to draw from.</summary>
    public void ReloadTerrainList()
    {
        terrainsAvail.Clear();
        var left = new List<string>(terrains);
        for (int i = 0; i < terrains.Length; i++)
        {
            // The upper bound is exclusive and shrinks with the list: three terrains draw from 0
            // to 2, then 0 to 1, then 0, so each name lands in terrainsAvail once. Drawing from a
            // copy leaves terrains whole for the next reload.
            int pick = EngineRandom.Range(0, left.Count);
            terrainsAvail.Add(left[pick]);
            left.RemoveAt(pick);
        }
    }
}
