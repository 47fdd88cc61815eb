/*
 * Gives weapon tests a headless game host, a log capture and small recording components. Building
 * the rig clears the weapon singletons before the host exists, and disposing it closes the log,
 * then the host, then clears the same statics again, so that one test's managers do not reach the
 * next. The probe and the stub are attached to objects by a test, one to record napalm messages
 * and the other to act as a fire source with a set power.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>A headless host with the weapons' statics back at process start and a log capture.</summary>
internal sealed class WeaponsRig : IDisposable
{
    public readonly GameTestHost Game;
    public readonly LogCapture Log = new();

    public WeaponsRig()
    {
        ResetStatics();
        Game = new GameTestHost();
    }

    public void Frames(int n = 1) => Game.Frames(n);

    public void Seconds(double s) => Game.Seconds(s);

    public static T Add<T>(string name, Vector3 at = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The match is an ordinal substring test, so the case of the letters counts.
    /// </summary>
    public int Count(LogLevel level, string contains) => Log.Messages(level).Count(m => m.Contains(contains, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
        // Cleared after the host is gone, so that whatever its teardown leaves in the statics goes
        // too.
        ResetStatics();
    }

    public static void ResetStatics()
    {
        RemoteGrenadeConfig.ResetForTests();
        GrenadeConfigService.instance = null;
        UpgradeManager.instance = null;
        GrenadeUpgradeManager.instance = null;
        HoneyUpgradeManager.instance = null;
        RotatingUpgradeUIDisplay.ResetForTests();
        EnemyManager.instance = null;
        ExplosionManager.instance = null;
        DecalPool.instance = null;
        SoundManager.instance = null;
        Truck.instance = null;
    }
}

/// <summary>Records every "OnNapalm" its object receives.</summary>
public sealed class NapalmProbe : Behaviour
{
    public readonly List<BurnNearObjects.BurnData> received = new();

    public void OnNapalm(BurnNearObjects.BurnData data) => received.Add(data);
}

/// <summary>A weapon carrying a fire source, as the flaming bale does.</summary>
public sealed class FireCarrierStub : Behaviour, IFireCarrier
{
    public bool active;
    public float? power;
    public Exception? fault;

    public bool IsFireActive => active;

    public bool TryGetFirePower(out float value)
    {
        // The fault is thrown before the output is set; with no fault, a null power gives 0 and
        // false.
        if (fault is not null) throw fault;
        value = power ?? 0f;
        return power.HasValue;
    }
}
