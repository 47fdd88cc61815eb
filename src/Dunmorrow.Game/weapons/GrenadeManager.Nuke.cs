using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

public partial class GrenadeManager
{
    private static readonly Vector3 NukeDropNearBoss = new(-7f, 14f, 0f);
    private static readonly Vector3 NukeDrop = new(-17f, 14f, 0f);

    /// <summary>The nuke ultimate: the alarm and the falling sound, and the nuke itself after the game
    /// speed's worth of game seconds (so a pause delays it).</summary>
    public void LaunchNuke(GrenadeType nukeType)
    {
        var sound = SoundManager.instance;
        if (NukeSources is { } sources && EngineObject.IsAlive(sound))
        {
            if (sources.Length >= 1) sound!.PlaySoundFromResources("Sounds/Game/SndGame_nuke_alarm_loop", sources[0], false, 1f, false, false, 1f);
            if (sources.Length >= 2) sound!.PlaySoundFromResources("Sounds/Game/SndGame_nuke_drop", sources[1], false, 1f, true, false, 1f);
        }
        pendingNukeType = nukeType;
        Invoke(nameof(DropNukeDelayed), GameController.timeScale);
    }

    /// <summary>Drops the pending nuke high behind the truck (closer while a boss is on the road); it
    /// falls onto the road and explodes on contact.</summary>
    public void DropNukeDelayed()
    {
        if (!EngineObject.IsAlive(this)) return;
        try
        {
            var nuke = PrepNextGrenade(pendingNukeType);
            if (nuke is null)
            {
                Log.Warning("[NUKE_SAFETY] Failed to prepare nuke grenade");
                return;
            }
            bool bossFight = IsOnRoad(CoinGoblin.bossInstance) || IsOnRoad(CoinGoblin.miniInstance);
            nuke.transform.localPosition = bossFight ? NukeDropNearBoss : NukeDrop;
            if (nuke.Body is not null) nuke.Body.isKinematic = false;
            if (EngineObject.IsAlive(nuke.OwnCollider)) nuke.OwnCollider!.enabled = true;
            nuke.transform.localEulerAngles = Vector3.Zero;
        }
        catch (Exception ex)
        {
            Log.Error("[NUKE_SAFETY] Exception in DropNukeDelayed: " + ex.Message);
        }
    }

    /// <summary>Applies the two stored power-up flags: the fence and the big mallet (each only takes while
    /// its ultimate runs).</summary>
    public void CheckPowerups()
    {
        var fence = ElectricFence.instance;
        if (KeychainPrefs.GetInt(EQUIPPED_FENCE_KEY, 0) == 1 && EngineObject.IsAlive(fence)) fence!.Activate();
        var mallet = MalletManagerFix.instance;
        if (KeychainPrefs.GetInt(EQUIPPED_MALLET_KEY, 0) == 1 && EngineObject.IsAlive(mallet)) mallet!.UseSpecialMallet();
    }

    private static bool IsOnRoad(CoinGoblin? goblin) => EngineObject.IsAlive(goblin) && goblin!.isActive;
}
