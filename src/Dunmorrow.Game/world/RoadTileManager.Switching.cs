using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.World;

/// <summary>
/// Terrain switches. The new terrain's tiles become the ones laid next; a switch with transition first
/// lays the way in: between two Default open terrains the default transition tile, into a tunnel one
/// random tile of it, and when the world changes (Default to Egypt or back) the old world's tunnel
/// tile first and the cover on the first tile of the new world, so the change happens out of sight.
/// </summary>
public partial class RoadTileManager
{
    /// <summary>Debug switches: each that is set is cleared next frame and its terrain forced.</summary>
    public bool debugTunnel, debugDefault, debugCanyon, debugCorn, debugCliff;
    public bool debugEgyptDefault, debugEgyptTunnel, debugEgyptRiver, debugEgyptRuins;

    protected override void Update()
    {
        if (debugTunnel) { debugTunnel = false; ForceTerrain("tunnel"); }
        if (debugDefault) { debugDefault = false; ForceTerrain("default"); }
        if (debugCanyon) { debugCanyon = false; ForceTerrain("canyon"); }
        if (debugCorn) { debugCorn = false; ForceTerrain("corn"); }
        if (debugCliff) { debugCliff = false; ForceTerrain("cliff"); }
        if (debugEgyptDefault) { debugEgyptDefault = false; ForceTerrain("default"); }
        if (debugEgyptTunnel) { debugEgyptTunnel = false; ForceTerrain("egypt_tunnel"); }
        if (debugEgyptRiver) { debugEgyptRiver = false; ForceTerrain("egypt_river"); }
        if (debugEgyptRuins) { debugEgyptRuins = false; ForceTerrain("egypt_ruins"); }
    }

    /// <summary>Lets the next <see cref="CheckTerrainSwap"/> switch.</summary>
    public void AllowTerrainSwap()
    {
        Log.Info("[TransitionTileCover] AllowTerrainSwap called - enabling terrain switching");
        useDifferentTiles = true;
    }

    /// <summary>When a switch was allowed: switches with transition to a terrain drawn uniformly from
    /// the loaded ones that have a pool and are not current.</summary>
    public void CheckTerrainSwap()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] CheckTerrainSwap called - useDifferentTiles: {0}", useDifferentTiles));
        if (!useDifferentTiles) return;
        useDifferentTiles = false;
        if (terrains.Length == 0)
        {
            Log.Error("CheckTerrainSwap: No terrains defined");
            return;
        }
        if (terrainsAvail.Count == 0) ReloadTerrainList();
        if (terrainsAvail.Count == 0)
        {
            Log.Error("CheckTerrainSwap: Failed to load terrain list");
            return;
        }
        var candidates = SwitchCandidates();
        if (candidates.Count == 0)
        {
            ReloadTerrainList();
            candidates = SwitchCandidates();
        }
        if (candidates.Count == 0)
        {
            Log.Warning("CheckTerrainSwap: No different terrain types available");
            return;
        }
        SwitchToTerrain(candidates[EngineRandom.Range(0, candidates.Count)], true);
    }

    private List<string> SwitchCandidates()
    {
        var list = new List<string>();
        foreach (var name in terrainsAvail)
            if (name != currentTerrainName && tilePoolsDictionary.ContainsKey(name)) list.Add(name);
        return list;
    }

    /// <summary>Switches with transition to the named terrain unless it is current; a restored run
    /// forces its saved terrain this way.</summary>
    public void ForceTerrain(string terrainName)
    {
        if (string.IsNullOrEmpty(terrainName))
        {
            Log.Error("ForceTerrain: Attempted to force null or empty terrain name");
            return;
        }
        if (terrainName == currentTerrainName) return;
        if (terrainsAvail.Count == 0)
        {
            Log.Error("ForceTerrain: No terrains available to switch to");
            return;
        }
        if (terrainsAvail.Contains(terrainName))
        {
            SwitchToTerrain(terrainName, true);
            return;
        }
        if (tilePoolsDictionary.ContainsKey(terrainName))
        {
            Log.Warning("ForceTerrain: Terrain '" + terrainName + "' not in available list but exists in tile pools. Attempting direct switch.");
            SwitchToTerrain(terrainName, true);
            return;
        }
        Log.Error("ForceTerrain: Terrain '" + terrainName + "' not found in available terrains or tile pools");
    }

    /// <summary>
    /// Makes the terrain current: its pooled tiles off the road become the available ones, its
    /// intersection tile the coin truck's, its sky and post-effect look come in, a downhill follows 6 to
    /// 7 s later, and with <paramref name="useTransition"/> the way into it is laid at once.
    /// </summary>
    public void SwitchToTerrain(string newTerrain, bool useTransition)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] SwitchToTerrain START: {0}, useTransition: {1}", newTerrain, useTransition));
        if (string.IsNullOrEmpty(newTerrain))
        {
            Log.Error("SwitchToTerrain: Attempted to switch to null or empty terrain name");
            return;
        }
        if (newTerrain == currentTerrainName) return;
        if (!tilePoolsDictionary.TryGetValue(newTerrain, out var pool))
        {
            Log.Error("SwitchToTerrain: Terrain type '" + newTerrain + "' not found in tile pools dictionary");
            return;
        }

        lastTerrainName = newTerrain;
        var previousWorld = GetCurrTerrainWorldType();
        string previousTerrain = currentTerrainName;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TERRAIN SWITCH: {0} -> {1}, useTransition: {2}", previousTerrain, newTerrain, useTransition));
        var info = TerrainInfoFor(newTerrain);

        StartRoutine(ForceHillDelay());
        currentTerrainName = newTerrain;
        TellWorldUsers();

        roadTilesAvail.Clear();
        bool poolHasIntersection = false;
        foreach (var tile in pool)
        {
            if (!EngineObject.IsAlive(tile)) continue;
            if (!tile.isPooled && tile.isIntersection)
            {
                intersectionTile = tile;
                poolHasIntersection = true;
            }
            else if (tile.isPooled && !roadTilesActive.Contains(tile)) roadTilesAvail.Add(tile);
            else continue;
            tile.manager = this;
            tile.playerObject = playerObject;
        }
        if (roadTilesAvail.Count == 0) Log.Warning("SwitchToTerrain: No available road tiles found for terrain: " + newTerrain);

        // The new terrain starts where the road ends now (the way in, when one is laid, starts there too).
        float newGroundX = EngineObject.IsAlive(lastAddedTile) ? lastAddedTile!.GetEndPoint().X : xOfLastTileAdded;
        if (info is not null)
        {
            SetSkyWhenReached(info, newGroundX);
            SetPostProcessing(info.processProfileOverride ?? GetCurrentSceneInfoSafe()?.processProfile);
        }

        if (roadTilesAvail.Count == 0) Log.Error("NEED SOME TILES DROPPED INTO ARRAY IN ROADTILEMANAGER OF TYPE: " + newTerrain);
        if (!poolHasIntersection) Log.Error("NO INTERSECTION TILE OF TYPE: " + newTerrain);
        if (!EngineObject.IsAlive(intersectionTile)) Log.Error("NO INTERSECTION TILE TO SPAWN RHINOS ON");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] SwitchToTerrain called: {0}, useTransition: {1}", newTerrain, useTransition));

        if (!useTransition) return;
        LayTransition(newTerrain, previousTerrain, previousWorld, info);
    }

    /// <summary>The bears waiting in the pools take the new world's vehicles. The enemy manager answers
    /// "UpdateAllEnemiesForWorldType" once the wave system has it; until then nobody does, which is fine.</summary>
    private static void TellWorldUsers()
    {
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies)) enemies!.SendMessage("UpdateAllEnemiesForWorldType", SendMessageOptions.DontRequireReceiver);
        var armoured = Waves.RhinoManager.instance;
        if (EngineObject.IsAlive(armoured)) armoured!.UpdateArmoredTruck();
    }

    private void LayTransition(string newTerrain, string previousTerrain, TerrainInfo.WorldType previousWorld, TerrainInfo? info)
    {
        var upcomingWorld = info?.worldType ?? TerrainInfo.WorldType.Default;
        bool worldChanging = upcomingWorld != previousWorld;
        var previousWorldTunnel = previousWorld == TerrainInfo.WorldType.Egypt ? egyptTunnelTile : defaultTunnelTile;
        bool coverLoaded = transitionTileCoverPrefab is not null;
        Log.Info("ENTERING TRANSITION BLOCK");
        Log.Info("[TransitionTileCover] Entering transition logic block");
        Log.Info("[TransitionTileCover] Previous World Type: " + previousWorld);
        Log.Info("[TransitionTileCover] Upcoming World Type: " + upcomingWorld);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] World Type Changing: {0}", worldChanging));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] TransitionTileCoverPrefab Loaded: {0}", coverLoaded));

        if (TerrainInfo.IsTunnelName(newTerrain))
        {
            Log.Info("[TransitionTileCover] ENTERING tunnel transition block for terrain: " + newTerrain);
            bool comingFromOpen = !TerrainInfo.IsTunnelName(previousTerrain);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] Previous terrain: {0}, coming from open: {1}", previousTerrain, comingFromOpen));
            if (worldChanging && comingFromOpen)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] Open→Tunnel transition: comingFromOpen={0}, worldChanging={1}, previousWorldType={2}, tunnelTile={3}",
                    comingFromOpen, worldChanging, previousWorld, EngineObject.IsAlive(previousWorldTunnel) ? previousWorldTunnel!.name : "null"));
                if (EngineObject.IsAlive(previousWorldTunnel))
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] Adding pre-transition tunnel from {0} world before entering {1}", previousWorld, newTerrain));
                    AddNextTile(previousWorldTunnel, false);
                }
                else Log.Error(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] previousWorldTunnel is null for world type {0}!", previousWorld));
            }
            else
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] Skipping pre-transition tunnel: comingFromOpen={0}, worldChanging={1}", comingFromOpen, worldChanging));
            }
            var firstTunnelTile = AddNextTile(null, false);
            if (firstTunnelTile is not null && coverLoaded && worldChanging)
            {
                Log.Info("[TransitionTileCover] Spawning on tunnel tile!");
                PlaceStartSphereDecoration(firstTunnelTile, upcomingWorld);
            }
            else
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] NOT spawning on tunnel - firstTunnelTile: {0}, prefab: {1}, worldChanging: {2}",
                    firstTunnelTile is not null, coverLoaded, worldChanging));
            }
            return;
        }

        if (worldChanging && EngineObject.IsAlive(previousWorldTunnel))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[TransitionTileCover] Adding pre-transition tunnel from {0} world", previousWorld));
            AddNextTile(previousWorldTunnel, false);
        }
        var transitionTile = GetTransitionTileForTerrain(info);
        var transition = EngineObject.IsAlive(transitionTile) ? AddNextTile(transitionTile, false) : null;
        if (transition is not null && worldChanging && coverLoaded)
        {
            Log.Info("[TransitionTileCover] Spawning on transition tile (between tunnel and new terrain)!");
            PlaceStartSphereDecoration(transition, upcomingWorld);
        }
    }
}
