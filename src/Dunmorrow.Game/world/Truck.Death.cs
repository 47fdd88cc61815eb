using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.World;

public partial class Truck
{
    public const string DeathSoundPath = "Sounds/Game/SndGame_nuke_explode";

    private static readonly WaitForSeconds DeathPause = new(2.2f);

    /// <summary>
    /// The death: at once the distance stops, the boss banks the run's distance, the truck blows up and
    /// the weapon in hand goes back; after 2.2 game seconds the queued unlock and level dialogs show,
    /// and once none is open the run ends.
    /// </summary>
    private IEnumerator PlayDeath()
    {
        StopRoutine(trackDistanceCoroutine);
        trackDistanceCoroutine = null;
        Step("bank the boss distance", static () =>
        {
            var boss = CoinGoblin.bossInstance;
            if (EngineObject.IsAlive(boss)) boss!.AddDistance();
        });
        Step("play the death sound", static () =>
        {
            var sound = SoundManager.instance;
            if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(DeathSoundPath, false, 1f, true);
        });
        Step("put the weapon away", static () =>
        {
            var launcher = LaunchBombs.instance;
            if (EngineObject.IsAlive(launcher)) launcher!.RemoveWeapon();
        });
        Step("settle the camera", () =>
        {
            foreach (var tween in cameraTweens)
                if (EngineObject.IsAlive(tween)) tween.TweenedReset();
        });
        Step("play the explosion", () =>
        {
            if (EngineObject.IsAlive(deathExplosion)) deathExplosion!.ActivateAndPlay();
        });

        yield return DeathPause;

        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies)) yield return enemies!.PlayUnlockLevelDialogs();

        while (EngineObject.IsAlive(WeaponLevelDialog.instance) && WeaponLevelDialog.instance!.isActive) yield return null;

        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) controller!.PlayerDied();
    }
}
