using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.World;

public partial class LaunchBombs
{
    /// <summary>
    /// The impulse of a throw in world axes (the truck drives toward +x, so −x is behind it). The power
    /// grows less than in proportion with the swipe; the backward and upward parts are clamped, the
    /// sideways part follows the swipe. Wrenches, burning bales, rocks, darts and stars fly harder
    /// backward, lower and wider.
    /// </summary>
    public Vector3 ThrowImpulse(GrenadeManager.GrenadeType type, Vector2 throwVector)
    {
        float sx = throwVector.X, sy = throwVector.Y;
        float p = throwPowerAdjustment * sy * MathF.Pow(minSwipeDistance / sy, 0.25f);
        float back = Math.Clamp(p, minXForce, maxYForce);
        float x = -back;
        float y = Math.Clamp(p, minYForce, maxYForce);
        float z = throwPowerAdjustment * sx;
        if (IsFlatThrow(type))
        {
            x = -3f * back;
            y /= 2f;
            z = 1.4f * MathF.Pow(MathF.Abs(z), 1.5f) * MathF.Sign(z);
        }
        return new Vector3(x, y, z);
    }

    private static bool IsFlatThrow(GrenadeManager.GrenadeType type) => type is GrenadeManager.GrenadeType.Wrench
        or GrenadeManager.GrenadeType.FlameBale or GrenadeManager.GrenadeType.Rock
        or GrenadeManager.GrenadeType.Darts or GrenadeManager.GrenadeType.NinjaStar;

    /// <summary>Throws the weapon in hand along <paramref name="throwVector"/> (half the swipe's sideways
    /// travel, its full upward travel) and starts the reload. Nothing without a weapon in hand or while a
    /// weapon dialog is open; the swipe is then lost.</summary>
    public void Launch(Vector2 throwVector)
    {
        var grenade = currentGrenade;
        if (!EngineObject.IsAlive(grenade) || DialogBlocksThrow()) return;
        if (!(throwVector.Y > 0f) || !float.IsFinite(throwVector.X))
        {
            Log.Warning("LaunchBombs: a throw needs an upward swipe; the weapon stays in hand");
            return;
        }

        hasThrownSomething = true;
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions))
            missions!.BroadcastMessage("OnItemUsed", new ItemUsedMission.ItemUsed { Type = grenade!.weaponType, Amount = 1 });
        if (EngineObject.IsAlive(grenade!.Trail)) grenade.Trail!.ActivateAndPlay();
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.HideAllToolboxes();

        timeToReload = grenade.UpgradedReloadTime;
        var impulse = ThrowImpulse(grenade.weaponType, throwVector);
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(tossSounds, true, 1f, true);

        if (EngineObject.IsAlive(grenade.OwnCollider)) grenade.OwnCollider!.enabled = true;
        var body = grenade.Body;
        if (body is not null)
        {
            body.isKinematic = false;
            body.AddForce(impulse, ForceMode.Impulse);
        }
        grenade.AddTorque();
        grenade.LaunchedWithYForce(impulse.Y);
        currentGrenade = null;

        var goblin = CoinGoblin.activeInstance;
        reloadTime = EngineObject.IsAlive(goblin) && goblin!.isActive ? timeToReload * 0.9f : timeToReload;
        var manager = GrenadeManager.instance;
        if (EngineObject.IsAlive(manager)) weaponReloadTimers[manager!.currentWeapon] = new ReloadTimerData(Time.time + reloadTime, reloadTime);
        StartRoutine(ReloadRoutineName);
    }

    private static bool DialogBlocksThrow()
    {
        var level = WeaponLevelDialog.instance;
        var select = WeaponSelectDialog.instance;
        var powerup = PowerupSelectDialog.instance;
        return (EngineObject.IsAlive(level) && level!.isActive)
            || (EngineObject.IsAlive(select) && select!.IsShowing())
            || (EngineObject.IsAlive(powerup) && powerup!.IsShowing());
    }
}
