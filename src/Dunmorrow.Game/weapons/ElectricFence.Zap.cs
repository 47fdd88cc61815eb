using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Weapons;

public partial class ElectricFence
{
    public const string ZapSound = "Sounds/Game/SndGame_electric_fence_zap";

    /// <summary>The zap's damage, more than an early or middle wave's bear has.</summary>
    public const int ZapDamage = 1000000;

    private static readonly WaitForSeconds ScreamWait = new(0.2f);
    private static readonly WaitForSeconds FlickerWait = new(0.14f);

    /// <summary>The fence zaps a bear: not one already zapped, dying, asleep or resistant to electricity.</summary>
    public void ZapEnemyObj(Enemy bear)
    {
        if (bear.isZapped || bear.isDying || bear.isSleeping) return;
        if (IsAlive(bear.myEnemyAbility) && bear.myEnemyAbility!.elecResist) return;
        var set = SkeletonFor(bear);
        bear.isZapped = true;
        StartRoutine(ZapSequence(bear, set, true));
    }

    /// <summary>The Thor hammer's lightning: any bear, silently and without a mission report of its own.</summary>
    public void ThorZapBear(Enemy enemy)
    {
        enemy.isZapped = true;
        StartRoutine(ZapSequence(enemy, SkeletonFor(enemy), false));
    }

    /// <summary>The skeleton on the bear's side of the truck by its figure's z (below -0.1 left, above 0.1
    /// right, else the centre), the small one for a tiny bear.</summary>
    public List<Renderer> SkeletonFor(Enemy bear)
    {
        var figure = bear.myEnemyCharacter;
        float z = IsAlive(figure) ? figure!.transform.position.Z : bear.transform.position.Z;
        bool tiny = IsAlive(bear.myEnemyAbility) && bear.myEnemyAbility!.tiny;
        if (z < -0.1f) return tiny ? leftTinyRenderers : leftRenderers;
        if (z > 0.1f) return tiny ? rightTinyRenderers : rightRenderers;
        return tiny ? centerTinyRenderers : centerRenderers;
    }

    /// <summary>
    /// The zap: a scream, the burnt look (and flames when the fence carries fire), the hat flies; the zap
    /// sound; up to five flickers between the bear and its skeleton (cut short when the bear dies); then
    /// the kill, credited to the fence, paying the coins of the bear that was zapped.
    /// </summary>
    public IEnumerator ZapSequence(Enemy bear, List<Renderer> skeleton, bool report)
    {
        bear.PlayOneFireScream();
        var figure = bear.myEnemyCharacter;
        if (IsAlive(figure))
        {
            figure!.UpdateDamageState(Enemy.DamageState.TOAST);
            if (IsAlive(myBurn)) myBurn!.BurnSingleObject(figure.gameObject);
            figure.ReturnHatToPool();
        }
        yield return ScreamWait;
        if (report) PlaySound(ZapSound);

        bool shown = true;
        for (int i = 0; i < 5 && !bear.isDying; i++)
        {
            ShowSet(skeleton, shown);
            bear.EnableBearRenderer(!shown);
            yield return FlickerWait;
            shown = !shown;
        }
        ShowSet(skeleton, false);
        bear.EnableBearRenderer(true);

        if (report) Enemy.SendToMissions("OnDestroyedWith", GrenadeType.ElecFence);
        bear.isZappedToDeath = true;
        bear.ApplySimpleDamage(GrenadeType.ElecFence, ZapDamageFor(bear.health), false, bear.maxCoins, false);
    }

    /// <summary>The zap kills: a bear's health grows a fifth every wave and passes <see cref="ZapDamage"/>
    /// from the sixtieth wave on, so a bear that has that much takes everything instead.</summary>
    public static int ZapDamageFor(int health) => health < ZapDamage ? ZapDamage : int.MaxValue;

    private static void ShowSet(List<Renderer> set, bool on)
    {
        for (int i = 0; i < set.Count; i++)
            if (IsAlive(set[i])) set[i].enabled = on;
    }
}
