using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.World;

public partial class Truck
{
    public const string TruckModelFolder = "TruckPrefabs/truck_";
    public const string DefaultTruckModelPath = "TruckPrefabs/truck_default";
    public const string SkyTextureFolder = "Textures/BG/skybox_";
    public const string DefaultSkyTexturePath = "Textures/BG/skybox_default";
    public const string GaveStartCoinsKey = "GaveStartCoins";

    /// <summary>Coins of a first game when the remote configuration names no positive amount in time.</summary>
    public const int FallbackStartCoins = 1000;

    private static readonly WaitForSeconds StartCoinPoll = new(0.1f);

    /// <summary>The scene name the model and sky are chosen by: the road's scene, else "default".</summary>
    private static string ContentSceneName()
    {
        try
        {
            var road = RoadTileManager.instance;
            var name = EngineObject.IsAlive(road) ? road!.GetCurrentSceneInfoSafe()?.sceneName : null;
            return string.IsNullOrEmpty(name) ? RoadTileManager.DefaultSceneName : name;
        }
        catch (Exception)
        {
            return RoadTileManager.DefaultSceneName;
        }
    }

    /// <summary>Puts the current scene's truck model under the tailgate, replacing the one there.</summary>
    public void SetupTruckModel()
    {
        if (EngineObject.IsAlive(truckModelParent)) Destroy(truckModelParent);
        truckModelParent = null;
        string path = TruckModelFolder + ContentSceneName();
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning("[ANDROID_DEBUG] Truck model missing at " + path + ", falling back to " + DefaultTruckModelPath);
            template = Resources.Load<GameObject>(DefaultTruckModelPath);
        }
        else Log.Info("[ANDROID_DEBUG] Loaded truck prefab at " + path);
        if (template is null)
        {
            Log.Warning("Truck: no truck model at " + DefaultTruckModelPath + "; the truck drives unseen");
            return;
        }

        var model = Instantiate(template, EngineObject.IsAlive(tailGate) ? tailGate : myTransform);
        var t = model.transform;
        t.localScale = truckModelScale;
        t.localPosition = truckModelPos;
        t.localRotation = Quaternion.Identity;
        truckModelParent = model;

        truckRenderer = model.GetComponent<TruckModelPrefab>()?.truckRenderer;
        var idle = EngineObject.IsAlive(tailGate) ? tailGate!.GetComponent<SmoothShake>() : null;
        if (idle is not null) idle.bumpAnim = model.GetComponentInChildren<Animation>();
        ApplyTruckShaderFallback(model);
    }

    /// <summary>Renderers whose shader cannot be drawn here get a plain lit one.</summary>
    private static void ApplyTruckShaderFallback(GameObject model)
    {
        try
        {
            foreach (var r in model.GetComponentsInChildren<Renderer>(true))
            {
                var shared = r.sharedMaterial;
                string before = shared is null || string.IsNullOrEmpty(shared.shader) ? "<null>" : shared.shader;
                Log.Info("[ANDROID_DEBUG] Truck renderer " + r.name + " shader(before)=" + before);
                bool unusable = shared is null || string.IsNullOrEmpty(shared.shader) || Shader.Find(shared.shader) is not { isSupported: true }
                    || shared.shader.Contains("Lightmaped DOF", StringComparison.Ordinal);
                if (!unusable) continue;
                var fallback = Shader.Find("Mobile/Diffuse") ?? Shader.Find("Standard");
                if (shared is null || fallback is null)
                {
                    Log.Warning("[ANDROID_DEBUG] Could not assign fallback shader to " + r.name);
                    continue;
                }
                r.material!.shader = fallback;
                Log.Info("[ANDROID_DEBUG] Applied truck fallback shader " + fallback.name + " to " + r.name);
            }
        }
        catch (Exception ex)
        {
            Log.Warning("[ANDROID_DEBUG] Truck shader fallback failed: " + ex.Message);
        }
    }

    /// <summary>Puts the current scene's sky on the sky dome.</summary>
    public void SetupSkybox()
    {
        string path = SkyTextureFolder + ContentSceneName();
        var texture = Resources.Load<Texture2D>(path);
        if (texture is null)
        {
            Log.Warning("[ANDROID_DEBUG] Sky texture missing at " + path + ", falling back to " + DefaultSkyTexturePath);
            texture = Resources.Load<Texture2D>(DefaultSkyTexturePath);
        }
        else Log.Info("[ANDROID_DEBUG] Loaded sky texture at " + path);
        if (!EngineObject.IsAlive(skybox) || skybox!.sharedMaterial is null)
        {
            Log.Warning("[ANDROID_DEBUG] Skybox renderer/material missing");
            return;
        }
        var material = skybox.material!;
        material.mainTexture = texture;
        try
        {
            if (Shader.Find(material.shader) is { isSupported: true }) return;
            foreach (var name in new[] { "Unlit/Texture", "Mobile/Unlit", "Mobile/Diffuse" })
            {
                if (Shader.Find(name) is not { } shader) continue;
                material.shader = shader;
                material.color = new Color(1f, 1f, 1f, 1f);
                Log.Info("[ANDROID_DEBUG] Applied sky fallback shader " + name);
                return;
            }
            Log.Warning("[ANDROID_DEBUG] No sky fallback shader found");
        }
        catch (Exception ex)
        {
            Log.Warning("[ANDROID_DEBUG] Sky shader fallback failed: " + ex.Message);
        }
    }

    /// <summary>The first game of an install: no game was finished before this one.</summary>
    private static bool IsFirstGame()
    {
        var lifetime = LifetimeStatsTracker.instance;
        int played = EngineObject.IsAlive(lifetime) ? lifetime!.GetGamesPlayed() : KeychainPrefs.GetInt(LifetimeStatsTracker.GamesPlayedKey, 0) + 1;
        return played <= 1;
    }

    /// <summary>
    /// The start coins of an install: the remote amount when it arrives as a positive number within
    /// 5 × the game speed seconds, otherwise <see cref="FallbackStartCoins"/>. A remote 0 reads the same
    /// as no remote amount, so a first game always gets its coins. "GaveStartCoins" is written only once
    /// coins were granted, so an install that quit during the wait (or had no inventory yet) gets them
    /// on its next start.
    /// </summary>
    public IEnumerator AssignStartCoins()
    {
        float start = Time.time;
        float timeout = 5f * GameController.timeScale;
        while (Time.time < start + timeout)
        {
            yield return StartCoinPoll;
            int remote;
            try
            {
                remote = GameParameters.coinStartValue;
                if (remote > 0)
                {
                    if (GrantStartCoins(remote)) yield break;
                    // Without an inventory nothing was granted; the fallback below tries once more.
                    break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("Truck.AssignStartCoins() failed during coin assignment: " + ex.Message);
                break;
            }
        }
        try
        {
            GrantStartCoins(FallbackStartCoins);
        }
        catch (Exception ex)
        {
            Log.Error("Truck.AssignStartCoins() fallback failed: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    /// <summary>Grants the coins and marks them given; false when there is no inventory to grant into.</summary>
    private static bool GrantStartCoins(int coins)
    {
        var inventory = InventoryManager.instance;
        if (!EngineObject.IsAlive(inventory)) return false;
        inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, coins, InventoryManager.TransactionType.Earned);
        KeychainPrefs.SetInt(GaveStartCoinsKey, 1);
        return true;
    }

    private void LogStartDiagnostics()
    {
        try
        {
            var road = RoadTileManager.instance;
            var scene = EngineObject.IsAlive(road) ? road!.GetCurrentSceneInfoSafe()?.sceneName : null;
            Log.Info("[ANDROID_DEBUG] Truck.Start scene=" + (scene ?? "<null>"));
            var cam = Camera.main;
            if (cam is not null)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[ANDROID_DEBUG] MainCam cullingMask=0x{0:X} near={1} far={2} pos={3}",
                    cam.cullingMask, cam.nearClipPlane, cam.farClipPlane, cam.transform.position));
            }
        }
        catch (Exception ex)
        {
            Log.Warning("[ANDROID_DEBUG] Truck.Start debug failed: " + ex.Message);
        }
#if DEBUG
        try
        {
            var cube = new GameObject("ANDROID_DEBUG_CUBE");
            cube.transform.SetParent(EngineObject.IsAlive(tailGate) ? tailGate : myTransform, false);
            cube.transform.localPosition = new Vector3(0.5f, 0.5f, 1.5f);
            cube.transform.localScale = new Vector3(0.3f);
            cube.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One, name: "ANDROID_DEBUG_CUBE");
            cube.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = new Color(1f, 0.2f, 0.2f, 1f) };
            Log.Info("[ANDROID_DEBUG] Spawned debug cube under truck");
        }
        catch (Exception)
        {
            // The cube is a diagnostic aid; a failure to make it changes nothing.
        }
#endif
    }
}
