using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for looking at bears without waiting for a wave: keeps <see cref="count"/> bears riding
/// behind the truck, spawning one of its own (from the regular template) at a spawn point beside or
/// on the road every <see cref="interval"/> seconds while fewer than that of the enemy manager's bears
/// are in play, the waves' included, with the ability roll of the first wave and the stack roll of
/// <see cref="Enemy.Spawn"/>. Bears that leave play go back to the pool and
/// come round again.
/// </summary>
public sealed class DevBearRide : Behaviour
{
    public int count = 5;
    public float interval = 1.2f;

    private float nextSpawn;
    private bool built;

    protected override void Update()
    {
        var manager = EnemyManager.instance;
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(manager) || !EngineObject.IsAlive(truck)) return;
        if (!built) Build(manager!);
        manager!.pauseBearMovement = false;
        if (manager.currMaxSpeed <= 0f) manager.currMaxSpeed = Core.GameParameters.maxSpeed;
        if (Time.time < nextSpawn || manager.enemiesUsed.Count >= count || manager.enemiesAvail.Count == 0) return;
        nextSpawn = Time.time + interval;
        SpawnOne(manager, truck!);
    }

    private void Build(EnemyManager manager)
    {
        built = true;
        // The enemy manager builds the outfit catalogue when it starts; until it does, this aid does.
        if (BearOutfits.outfitDict is null) BearOutfits.SetupOutfits();
        var template = Resources.Load<GameObject>(BearTemplates.Normal);
        if (template is null)
        {
            Log.Error("DevBearRide: no bear template at " + BearTemplates.Normal);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(template, new Vector3(1000f, 1000f, 1000f), Quaternion.Identity, manager.transform);
            go.name = "DevBear" + i;
            manager.enemiesAvail.Add(go.GetComponent<Enemy>()!);
        }
        Log.Info("DevBearRide: " + count + " bears ride behind the truck");
    }

    private static void SpawnOne(EnemyManager manager, Truck truck)
    {
        var bear = manager.enemiesAvail[0];
        manager.enemiesAvail.RemoveAt(0);
        if (!EngineObject.IsAlive(bear)) return;
        string world = EnemyManager.CurrentWorldVariant();
        bear.GetComponent<EnemyBikeSwitcher>()?.SwitchToBike(world);
        var ability = bear.myEnemyAbility;
        bool rock = ability is not null && ability.Roll(manager.currWaveCount, false) && ability.rockThrower;
        if (rock) bear.InitializeRockThrowerHoverDistance();
        var tp = truck.transform.position;
        int side = EngineRandom.Range(-1, 2);
        var info = new EnemyManager.SpawnLocInfo
        {
            startSide = side,
            startX = side == 0 ? 75f : 5f + EngineRandom.Range(0f, 10f),
            startZ = side * 15f,
            targetZ = EngineRandom.Range(-4.5f, 4.5f),
        };
        if (side == 0) info.startZ = info.targetZ;
        var at = new Vector3(tp.X - info.startX, tp.Y, info.startZ);
        bear.Spawn(at, info, true, false);
        manager.enemiesUsed.Add(bear);
        if (rock) bear.myEnemyCharacter?.SetupThrowing();
    }
}
