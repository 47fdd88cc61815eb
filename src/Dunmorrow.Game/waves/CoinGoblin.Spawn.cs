using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

public partial class CoinGoblin
{
    public const string HoverRoutine = "DoHover";

    /// <summary>
    /// Brings the special onto the road: its models rebuilt and unscorched, the world's variant shown, the
    /// exit lane and the side road drawn, full health, then it waits for a crossroads laid on the road. A
    /// special that is still on the road (its wreck too) or already waiting refuses with a warning.
    /// </summary>
    public virtual void Spawn()
    {
        if (isActive || isWaiting)
        {
            Log.Warning("CoinGoblin is still active " + Bool(isActive) + " or waiting " + Bool(isWaiting));
            return;
        }
        activeInstance = this;
        foreach (var exploder in rhinoExploders)
            if (EngineObject.IsAlive(exploder)) exploder.Reconstruct();
        if (EngineObject.IsAlive(truckExploder)) truckExploder!.Reconstruct();
        currFallOffPieces.Clear();
        foreach (var piece in fallOffPieces)
            if (EngineObject.IsAlive(piece)) currFallOffPieces.Add(piece);
        RemoveScorch();

        // The armoured truck wears the current world's variant; it only changes while parked.
        var switcher = GetComponent<EnemyBikeSwitcher>();
        if (switcher is not null) switcher.SwitchToBike(CurrentWorldName());

        SetActive(true);
        StopRoutine(HoverRoutine);
        isWaiting = true;

        bool first = EngineRandom.value < 0.5f;
        besideTruckTargetPoint = first ? besideTruckTargetPoint1 : besideTruckTargetPoint2;
        pastTruckTargetPoint = first ? pastTruckTargetPoint1 : pastTruckTargetPoint2;
        spawnPoint = (EngineRandom.value < 0.5f ? spawnPoint1 : spawnPoint2) + spawnOffset;

        speed = GameParameters.truckSpeed + speedDiff;
        hitPoints = startHitPoints;
        doneA = doneC = false;
        if (EngineObject.IsAlive(Shadow))
        {
            Shadow!.gameObject.SetActive(true);
            Shadow.enabled = true;
        }

        var road = RoadTileManager.instance;
        var crossing = EngineObject.IsAlive(road) ? road!.AddIntersectionTile() : null;
        StartRoutine(WaitForIntersection(crossing));
        numExtraBears = 2;
    }

    /// <summary>
    /// The entry: once the truck is 33 m past the crossroads' start (with the default side-road x), the
    /// special appears on one side road, turns toward the road and then along it, and its hit colliders
    /// come on. Without a crossroads it enters at once; a truck playing its death parks it instead.
    /// </summary>
    public IEnumerator WaitForIntersection(RoadCollider? intersection)
    {
        while (true)
        {
            var truck = Truck.instance;
            if (!EngineObject.IsAlive(intersection) || !EngineObject.IsAlive(intersection!.startPoint) || !EngineObject.IsAlive(truck)) break;
            if (intersection.startPoint!.transform.position.X <= spawnPoint.X + truck!.transform.position.X - 18f) break;
            yield return null;
        }
        isHovering = isDoneHovering = false;
        spawnPoint = (EngineRandom.value < 0.5f ? spawnPoint1 : spawnPoint2) + spawnOffset;
        isWaiting = false;
        isDead = false;

        var player = Truck.instance;
        if (EngineObject.IsAlive(player) && player!.playingDeath)
        {
            Deactivate();
            yield break;
        }

        transform.localPosition = spawnPoint;
        transform.SetParent(null, true);
        var p = transform.position;
        var across = new Vector3(p.X, p.Y, 0f) - p;
        if (across.LengthSquared() > 1e-6f) transform.rotation = QuaternionExt.LookRotation(Vector3.Normalize(across));

        lastExplosionId = -1;
        if (myRigidbody is not null) myRigidbody.detectCollisions = true;
        isActive = true;
        OnActivated();

        startTurnAtOffset = EngineRandom.Range(0, 4);
        Tweens.RotateLocal(transform, new Vector3(0f, 90f, 0f), durationTurnToTruck);

        var sound = SoundManager.instance;
        var own = GetComponent<AudioSource>();
        if (EngineObject.IsAlive(sound) && sound!.SoundEnabled() && own is not null && own.clip is not null) own.Play();
        PlayEntranceSounds();

        SetHitColliders(true);
        ShowExploderWithoutColliders(truckExploder);
        foreach (var exploder in rhinoExploders) ShowExploderWithoutColliders(exploder);
    }

    private static void ShowExploderWithoutColliders(ModelExploder? exploder)
    {
        if (!EngineObject.IsAlive(exploder)) return;
        exploder!.EnableRenderers();
        exploder.DisableColliders();
    }

    /// <summary>
    /// Parks and hides the special under the truck: model and colliders off, the hover over, effects and
    /// scorch off, off the road, and the boss bar hidden. A special parked while it was still waiting for
    /// its crossroads can be spawned again, and it no longer blocks the pursuit grid where it was.
    /// </summary>
    public void Deactivate()
    {
        SetActive(false);
        if (myRigidbody is not null) myRigidbody.detectCollisions = false;
        var own = GetComponent<AudioSource>();
        if (own is not null) own.Stop();
        StopRoutine(HoverRoutine);
        SetHitColliders(false);
        if (EngineObject.IsAlive(truckMain)) truckMain!.tag = Tag;

        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck)) transform.SetParent(truck!.transform, false);
        transform.localPosition = initPos;
        transform.localRotation = initRot;

        if (EngineObject.IsAlive(coinParticles)) coinParticles!.Deactivate();
        RemoveScorch();
        DeactivateDamageParticles();
        foreach (var dust in DirtParticles)
            if (EngineObject.IsAlive(dust)) dust.Deactivate();
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(gameObject);

        isActive = false;
        isWaiting = false;
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.ToggleBossBearHealthBar(false);
    }

    /// <summary>Stops everything the special is doing and parks it (a new run, a chosen start wave, a game
    /// reset); on the phones after two frames' ends, so a routine stopped this frame cannot undo it.</summary>
    public void Reset()
    {
        CallJournal.Record("CoinGoblin.Reset", name);
        try
        {
            StopAllRoutines();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "CoinGoblin on " + name + ": stopping its routines");
        }
        if (GamePlatform.IsIPhone || Application.platform == "Android") StartRoutine(DeactivateAfterTwoFrames());
        else Deactivate();
    }

    private IEnumerator DeactivateAfterTwoFrames()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        Deactivate();
    }

    /// <summary>Shows or hides the model: animations, every renderer and collider below, bodies kinematic;
    /// shown, the world's variant with its riders' mount and the dust.</summary>
    public void SetActive(bool active)
    {
        if (active) StartAnimations();
        else StopAnimations();
        foreach (var r in allChildRenderers)
            if (EngineObject.IsAlive(r)) r.enabled = active;
        foreach (var c in allChildColliders)
            if (EngineObject.IsAlive(c)) c.enabled = active;
        foreach (var rb in allChildRigidbodies)
            if (EngineObject.IsAlive(rb)) rb.isKinematic = true;
        if (!active) return;

        var switcher = GetComponent<EnemyBikeSwitcher>();
        if (switcher is not null)
        {
            if (EngineObject.IsAlive(truckExploder)) truckExploder!.gameObject.SetActive(true);
            var bike = switcher.activeBike?.bikeObject;
            if (EngineObject.IsAlive(bike)) ActivateTree(bike!.transform);
            if (EngineObject.IsAlive(bearMount)) ActivateTree(bearMount!.transform);
        }
        else if (EngineObject.IsAlive(truckExploder))
        {
            ActivateTree(truckExploder!.transform);
        }
        foreach (var dust in DirtParticles)
            if (EngineObject.IsAlive(dust)) dust.ActivateAndPlay();
    }

    private static void ActivateTree(Transform t)
    {
        t.gameObject.SetActive(true);
        for (int i = 0; i < t.childCount; i++) ActivateTree(t.GetChild(i));
    }

    private void RemoveScorch()
    {
        if (truckMaterial is not null) truckMaterial.SetTexture(LightmapProperty, null);
        foreach (var m in bearMaterials)
            if (m is not null) m.SetTexture(LightmapProperty, null);
    }

    /// <summary>"default" or "egypt", the name of the current terrain's world.</summary>
    public static string CurrentWorldName()
    {
        var road = RoadTileManager.instance;
        var type = EngineObject.IsAlive(road) ? road!.GetCurrTerrainWorldType() : TerrainInfo.WorldType.Default;
        return type == TerrainInfo.WorldType.Egypt ? "egypt" : "default";
    }
}
