using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The snapshot of an unfinished run, in the key-value store under keys beginning "sv", so a run
/// interrupted by leaving the app can be resumed at the next launch. A snapshot is tagged with the
/// app's version and thrown away when the version changes. Written when the app goes to the
/// background and when the player quits from the menu, restored by the menu at launch, invalidated
/// when the truck dies.
/// </summary>
public class SaveGame : Behaviour
{
    public static readonly string useSavedParam = "svUse";
    public static readonly string distParam = "svDist";
    public static readonly string scoreParam = "svScor";
    public static readonly string coinParam = "svCoins";
    public static readonly string waveParam = "svWave";
    public static readonly string terrainParam = "svTerr";
    public static readonly string sceneParam = "svScene";
    public static readonly string mission1Param = "svMis1";
    public static readonly string mission2Param = "svMis2";
    public static readonly string mission3Param = "svMis3";
    public static readonly string healthParam = "svHlth";
    public static readonly string maxSpeedParam = "svSpeed";
    public static readonly string sessionStartWaveParam = "svStartWave";
    public static readonly string saveVersionParam = "svVer";

    public static SaveGame? instance;

    // The values of the latest load, after clamping.
    public int score;
    public int distance;
    public int wave;
    public int sessionStartWave = 1;
    public int mission1Prog;
    public int mission2Prog;
    public int mission3Prog;
    public int health;
    public string terrain = "";
    public string scene = "";
    public float speed;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A snapshot is pending when "svUse" is 1 and it was written by this version. A stale
    /// snapshot is cleared by the test.</summary>
    public bool IsSavedGamePending()
        => KeychainPrefs.GetInt(useSavedParam, 0) == 1 && IsSaveGameVersionCompatible();

    /// <summary>Invalidates the snapshot (the truck died).</summary>
    public void DelSavedGame()
    {
        KeychainPrefs.SetInt(useSavedParam, 0);
        KeychainPrefs.SetString(saveVersionParam, "");
        KeychainPrefs.SetInt(sessionStartWaveParam, 1);
    }

    /// <summary>
    /// True: writes the snapshot of the run in progress. False: only marks it unused. The mark is
    /// cleared before the values are written and set after the last one, so a save that fails
    /// half-way never leaves a mix of old and new values marked pending. Coins still waiting on their
    /// popup are credited first: whoever writes the run out (a quit, the background, a reload) saves
    /// the store next, and the end of a run never cancels a credit.
    /// </summary>
    public void Save(bool saveToUse)
    {
        CoinManager.CreditAllPending();
        try
        {
            KeychainPrefs.SetInt(useSavedParam, 0);
            if (!saveToUse) return;

            var controller = Require(GameController.instance, "GameController.instance");
            var enemies = Require(EnemyManager.instance, "EnemyManager.instance");
            var truck = Require(Truck.instance, "Truck.instance");
            var road = RoadTileManager.instance;
            var missions = ActiveMissions();

            KeychainPrefs.SetInt(scoreParam, controller.score);
            KeychainPrefs.SetInt(distParam, controller.distance);
            KeychainPrefs.SetInt(waveParam, enemies.currWaveCount);
            KeychainPrefs.SetInt(sessionStartWaveParam, GameOverSpinDialog.sessionStartWave);
            KeychainPrefs.SetInt(mission1Param, MissionProgress(missions, 0));
            KeychainPrefs.SetInt(mission2Param, MissionProgress(missions, 1));
            KeychainPrefs.SetInt(mission3Param, MissionProgress(missions, 2));
            KeychainPrefs.SetString(terrainParam, EngineObject.IsAlive(road) ? TerrainOf(road!) : "");
            KeychainPrefs.SetString(sceneParam, EngineObject.IsAlive(road) ? road!.lastSceneName ?? "" : "");
            KeychainPrefs.SetInt(healthParam, truck.health);
            KeychainPrefs.SetFloat(maxSpeedParam, enemies.currMaxSpeed);
            KeychainPrefs.SetString(saveVersionParam, Application.version);
            KeychainPrefs.SetInt(useSavedParam, 1);
        }
        catch (Exception ex)
        {
            Log.Error("SaveGame.Save() failed: " + ex.Message);
        }
    }

    /// <summary>Restores a pending snapshot; values out of range are clamped. A broken snapshot is
    /// cleared and the game goes on as a fresh run.</summary>
    public void Load(bool forceTileSwap)
    {
        try
        {
            if (KeychainPrefs.GetInt(useSavedParam, 0) == 0) return;
            if (!IsSaveGameVersionCompatible())
            {
                Log.Warning("SaveGame.Load(): Version compatibility check failed, aborting load");
                return;
            }

            score = KeychainPrefs.GetInt(scoreParam, 0);
            distance = KeychainPrefs.GetInt(distParam, 0);
            wave = Math.Clamp(KeychainPrefs.GetInt(waveParam, 0), 0, 1000);
            sessionStartWave = Math.Clamp(KeychainPrefs.GetInt(sessionStartWaveParam, 1), 1, 1000);
            mission1Prog = KeychainPrefs.GetInt(mission1Param, 0);
            mission2Prog = KeychainPrefs.GetInt(mission2Param, 0);
            mission3Prog = KeychainPrefs.GetInt(mission3Param, 0);
            terrain = KeychainPrefs.GetString(terrainParam, "");
            scene = KeychainPrefs.GetString(sceneParam, "");
            health = Math.Clamp(KeychainPrefs.GetInt(healthParam, 0), 1, 100);
            float storedSpeed = KeychainPrefs.GetFloat(maxSpeedParam, 0f);
            speed = float.IsNaN(storedSpeed) ? 1f : Math.Clamp(storedSpeed, 1f, 50f);

            var controller = GameController.instance;
            if (EngineObject.IsAlive(controller))
            {
                controller!.distance = distance;
                controller.score = score;
            }

            string waveText = (wave + 1).ToString(CultureInfo.InvariantCulture);
            var menu = Menu.instance;
            if (EngineObject.IsAlive(menu) && menu!.mileLabel is { } label) label.text = waveText;

            var enemies = EnemyManager.instance;
            if (EngineObject.IsAlive(enemies)) enemies!.CurrWaveCount = wave;
            HudDisplay.UpdateMiles(wave);
            GameOverSpinDialog.SetSessionStartWave(sessionStartWave);
            Log.Info("[SAVE_LOAD_DEBUG] Restored original session start wave: " + sessionStartWave.ToString(CultureInfo.InvariantCulture)
                + ", current wave: " + waveText);

            if (EngineObject.IsAlive(enemies))
            {
                enemies!.InitializeWaveDetails(speed);
                enemies.hasMalletedBear = true;
            }

            var waves = WaveManager.instance;
            if (EngineObject.IsAlive(waves))
            {
                waves!.RestoreFromSavedGame();
                waves.ReEnableAfterSaveGame();
            }
            else
            {
                Log.Error("SaveGame.Load(): WaveManager.instance is NULL - cannot restore!");
            }

            var missions = ActiveMissions();
            SetMissionProgress(missions, 0, mission1Prog);
            SetMissionProgress(missions, 1, mission2Prog);
            SetMissionProgress(missions, 2, mission3Prog);

            var road = RoadTileManager.instance;
            // An empty terrain means the run never left its first terrain: nothing to switch to.
            if (forceTileSwap && terrain.Length > 0 && EngineObject.IsAlive(road)) road!.ForceTerrain(terrain);

            var truck = Truck.instance;
            if (EngineObject.IsAlive(truck)) truck!.SetHealth(health);
        }
        catch (Exception ex)
        {
            Log.Error("SaveGame.Load() failed: " + ex.Message);
            Log.Error("SaveGame: Clearing corrupt save data and continuing with fresh game");
            ClearSaveGame();
        }
    }

    private bool IsSaveGameVersionCompatible()
    {
        try
        {
            string stored = KeychainPrefs.GetString(saveVersionParam, "");
            string running = Application.version;
            if (string.IsNullOrEmpty(stored))
            {
                Log.Warning("SaveGame: No version found in save data, clearing for safety");
                ClearSaveGame();
                return false;
            }
            if (!string.Equals(stored, running, StringComparison.Ordinal))
            {
                Log.Warning("SaveGame: Version mismatch (saved: " + stored + ", current: " + running + "), clearing for safety");
                ClearSaveGame();
                return false;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("SaveGame.IsSaveGameVersionCompatible() failed: " + ex.Message);
            ClearSaveGame();
            return false;
        }
    }

    private static void ClearSaveGame()
    {
        try
        {
            KeychainPrefs.SetInt(useSavedParam, 0);
            KeychainPrefs.SetString(saveVersionParam, "");
            KeychainPrefs.SetInt(sessionStartWaveParam, 1);
            Log.Info("SaveGame: Performing memory cleanup due to version incompatibility");
            GC.Collect();
        }
        catch (Exception ex)
        {
            Log.Error("SaveGame.ClearSaveGame() failed: " + ex.Message);
        }
    }

    /// <summary>Going to the background writes the run in progress (or marks the snapshot unused at the
    /// menu or after a death) and puts it on the device at once, batch or not.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        var menu = Menu.instance;
        var controller = GameController.instance;
        if (!EngineObject.IsAlive(menu) || !EngineObject.IsAlive(controller) || menu!.isPausedOnStart) return;
        Save(!menu.firstStart && !controller!.isGameOverState);
        try
        {
            KeychainPrefs.SaveEvenIfInBatch();
        }
        catch (Exception ex)
        {
            Log.Error("SaveGame: saving the store on pause failed: " + ex.Message);
        }
    }

    /// <summary>The terrain the run is on: the last one switched to, or the one it started on (a run
    /// that has not switched yet has no last terrain, and restoring nothing would be an error).</summary>
    private static string TerrainOf(RoadTileManager road)
        => !string.IsNullOrEmpty(road.lastTerrainName) ? road.lastTerrainName : road.currentTerrainName ?? "";

    private static T Require<T>(T? found, string what) where T : EngineObject
        => EngineObject.IsAlive(found) ? found! : throw new InvalidOperationException(what + " is missing");

    /// <summary>The active mission slots, or none without a mission manager.</summary>
    private static Mission?[]? ActiveMissions()
    {
        var manager = MissionManager.Singleton;
        return EngineObject.IsAlive(manager) ? manager!.ActiveMissions : null;
    }

    /// <summary>An empty slot is stored as 0.</summary>
    private static int MissionProgress(Mission?[]? missions, int slot)
        => missions is not null && slot < missions.Length ? missions[slot]?.CurAmount ?? 0 : 0;

    private static void SetMissionProgress(Mission?[]? missions, int slot, int amount)
    {
        if (missions is not null && slot < missions.Length && missions[slot] is { } mission) mission.CurAmount = amount;
    }
}
