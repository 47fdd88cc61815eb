using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.World;

public partial class Truck
{
    private static readonly WaitForSeconds DistanceStep = new(0.1f);

    private float distanceStart;
    private float distance;
    private Routine? trackDistanceCoroutine;
    private float nextDistanceTarget;
    private int distanceScoreIncrements = 1;
    private object boxedIncrement = 1;
    private float lastXBeforePause = -1f;
    private float totalDistanceDurPause;
    private bool wasWeaponDialogUp;

    /// <summary>Distance travelled in this run, without the stretches driven while the weapon-level dialog was open.</summary>
    public float Distance => distance;

    /// <summary>A new run: full health, distance counted afresh, the truck back at its start and the road rebuilt.</summary>
    public void Reset()
    {
        CallJournal.Record("Truck.Reset");
        Refill();
        ResetDistance();
        StartRoutine(ResetPosition());
    }

    /// <summary>Counts the distance afresh from where the truck is now.</summary>
    public void ResetDistance()
    {
        wasWeaponDialogUp = false;
        lastXBeforePause = -1f;
        totalDistanceDurPause = 0f;
        distanceStart = myTransform.position.X;
        distance = 0f;
        nextDistanceTarget = 0f;
        StopRoutine(trackDistanceCoroutine);
        trackDistanceCoroutine = gameObject.activeInHierarchy ? StartRoutine(TrackDistanceCoroutine()) : null;
    }

    /// <summary>Back to the start with the road rebuilt around it. The count restarts from there too:
    /// counted from where the last run ended, the new run would earn nothing until it passed that point.</summary>
    private IEnumerator ResetPosition()
    {
        myTransform.position = startPosition;
        distanceStart = startPosition.X;
        var road = RoadTileManager.instance;
        if (EngineObject.IsAlive(road)) road!.Reset();
        yield break;
    }

    private IEnumerator TrackDistanceCoroutine()
    {
        yield return DistanceStep;
        while (gameObject.activeInHierarchy)
        {
            TrackDistance();
            yield return DistanceStep;
        }
    }

    /// <summary>One distance step: at most one metre is credited, and none while the weapon-level dialog
    /// is open (that stretch is left out of the distance), while bears are in error, or while dying.</summary>
    private void TrackDistance()
    {
        float x = myTransform.position.X;
        var dialog = WeaponLevelDialog.instance;
        if (EngineObject.IsAlive(dialog) && dialog!.isActive)
        {
            if (!wasWeaponDialogUp) lastXBeforePause = x;
            wasWeaponDialogUp = true;
            return;
        }
        if (wasWeaponDialogUp)
        {
            totalDistanceDurPause += x - lastXBeforePause;
            wasWeaponDialogUp = false;
        }
        distance = x - distanceStart - totalDistanceDurPause;
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies) && enemies!.errorDetected) return;
        if (playingDeath || distance <= nextDistanceTarget) return;
        if (nextDistanceTarget != 0f)
        {
            var missions = MissionManager.Singleton;
            if (EngineObject.IsAlive(missions)) missions!.gameObject.BroadcastMessage("OnTravelled", boxedIncrement, SendMessageOptions.DontRequireReceiver);
        }
        nextDistanceTarget += distanceScoreIncrements;
        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) controller!.ScoreDistance(distanceScoreIncrements);
    }
}
