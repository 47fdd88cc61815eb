using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// An extra bear stacked on a bike: a figure without a bear of its own that rides with one, soaks up
/// its damage, wears its own outfit and hat, and tumbles off when knocked off. Free riders wait,
/// hidden, under the hat pool, shared by all bears; the drop check never removes one.
/// </summary>
public class EnemyExtraBikeBear : EnemyCharacter
{
    /// <summary>Metres between stacked riders.</summary>
    public const float LevelHeight = 0.7f;

    private static readonly WaitForSeconds CleanupWait = new(10f);
    private static readonly List<EnemyCollider> scratch = new();

    /// <summary>The bear this rider was last put on (its parts and the rider's do not collide).</summary>
    private Enemy? ridden;

    /// <summary>The riders this one does not collide with: those of the stack it was last put on.</summary>
    private readonly List<EnemyExtraBikeBear> stackMates = new();

    /// <summary>The rider's colliders while it tumbles off (see <see cref="Wreckage"/>).</summary>
    private readonly Wreckage wreckage = new();

    protected override void DropCheck() { }

    /// <summary>Climbs onto the bike of <paramref name="bottomBear"/>'s bear, one level above the top of its stack.</summary>
    public void Activate(EnemyCharacter bottomBear)
    {
        wreckage.Restore();
        PutOnOutfit();
        UpdateDamageState(Enemy.DamageState.HEALTHY);
        OnSpawn();
        var bear = bottomBear.enemyObject;
        Transform? seat = null;
        if (EngineObject.IsAlive(bear))
        {
            var switcher = bear!.GetComponent<EnemyBikeSwitcher>();
            seat = switcher?.GetActiveMount();
            if (!EngineObject.IsAlive(seat)) seat = bear.transform;
        }
        else seat = bottomBear.transform.parent;
        int level = LevelIn(bear, bottomBear);
        var t = transform;
        t.SetParent(seat, false);
        t.localPosition = new Vector3(0f, level * LevelHeight, 0f);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        if (EngineObject.IsAlive(ridden) && !ReferenceEquals(ridden, bear)) ridden!.IgnoreRider(this, false);
        ridden = bear;
        if (EngineObject.IsAlive(bear)) bear!.IgnoreRider(this, true);
        JoinStackOf(bear);
        enemyObject = bear;
        scratch.Clear();
        gameObject.GetComponentsInChildren(true, scratch);
        foreach (var c in scratch) c.enemyObject = bear;
        scratch.Clear();
    }

    /// <summary>
    /// Riders of one stack never collide, also once one of them is knocked off: a tumbling rider falls
    /// through the riders below it, and a contact between the two would swerve their bear and knock off
    /// the next one, so one hit would strip the whole stack. They collide again once one of them rides
    /// another bear.
    /// </summary>
    private void JoinStackOf(Enemy? bear)
    {
        bool alive = EngineObject.IsAlive(bear);
        for (int i = stackMates.Count - 1; i >= 0; i--)
        {
            var mate = stackMates[i];
            if (alive && EngineObject.IsAlive(mate) && ReferenceEquals(mate.ridden, bear)) continue;
            stackMates.RemoveAt(i);
            if (!EngineObject.IsAlive(mate)) continue;
            mate.stackMates.Remove(this);
            IgnoreMate(mate, false);
        }
        if (!alive) return;
        foreach (var mate in bear!.bearStack)
        {
            if (!EngineObject.IsAlive(mate) || ReferenceEquals(mate, this) || stackMates.Contains(mate)) continue;
            stackMates.Add(mate);
            mate.stackMates.Add(this);
            IgnoreMate(mate, true);
        }
    }

    private void IgnoreMate(EnemyExtraBikeBear mate, bool ignore)
    {
        foreach (var mine in myColliders)
        {
            if (!EngineObject.IsAlive(mine)) continue;
            foreach (var theirs in mate.myColliders)
                if (EngineObject.IsAlive(theirs)) Physics.IgnoreCollision(mine, theirs, ignore);
        }
    }

    private int LevelIn(Enemy? bear, EnemyCharacter bottomBear)
    {
        if (!EngineObject.IsAlive(bear) || bear!.bearStack.Count == 0) return 0;
        int own = bear.bearStack.IndexOf(this);
        if (own >= 0) return own;
        if (bottomBear is EnemyExtraBikeBear below)
        {
            int i = bear.bearStack.IndexOf(below);
            return i >= 0 ? i + 1 : 0;
        }
        return 0;
    }

    /// <summary>Tumbles off the bike and comes back to the pool 10 s later.</summary>
    public void KnockOff()
    {
        wreckage.Wreck(myColliders);
        ApplyTumble();
        if (gameObject.activeInHierarchy) StartRoutine(Cleanup());
    }

    public IEnumerator Cleanup()
    {
        yield return CleanupWait;
        Deactivate();
        ReturnHatToPool();
    }

    /// <summary>Hidden and parked under the pool again; its object stays active, which is what makes it free.</summary>
    public void Deactivate()
    {
        SetEnabled(false);
        var pool = HatPool.instance;
        if (EngineObject.IsAlive(pool)) transform.SetParent(pool!.transform, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }
}
