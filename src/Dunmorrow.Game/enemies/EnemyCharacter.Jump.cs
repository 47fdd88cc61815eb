using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class EnemyCharacter
{
    /// <summary>
    /// Leaps (or, tossed, flies) onto the truck's tailgate: a tween carries the figure to its standing
    /// place over the jump clip's length (scaled by 0.7 and the game speed), and a check after it makes
    /// sure it arrived and marks the jump complete.
    /// </summary>
    public void OnJump(float targetX, bool isFly)
    {
        stopJump = false;
        var truck = Truck.instance;
        var gate = EngineObject.IsAlive(truck) ? truck!.tailGate : null;
        if (EngineObject.IsAlive(gate)) transform.SetParent(gate, true);
        var offset = isFly ? flyBearToTruckOffset : bearToTruckOffset;
        var dest = new Vector3(targetX, offset.Y, offset.Z);
        var names = Enemy.instance;
        string clip = isFly ? names?.anim_tossFly[0] ?? "teddy_tossedByGiant" : names?.anim_jump[0] ?? "bear_jumpToTruck";
        float duration = AnimUtil.QueryAnimLength(anim, clip) * 0.7f / GameController.timeScale;
        string bearName = EngineObject.IsAlive(enemyObject) ? enemyObject!.name : name;
        try
        {
            var t = transform;
            jumpTween = Tweens.MoveLocal(t, dest, duration).OnComplete(() =>
            {
                if (!EngineObject.IsAlive(t)) return;
                if (Vector3.Distance(t.localPosition, dest) > 0.1f)
                {
                    Log.Warning("Bear " + bearName + " tween completed but not at destination. Forcing position.");
                    t.localPosition = dest;
                }
            });
        }
        catch (Exception ex)
        {
            Log.Error("Bear " + bearName + " tween failed to start: " + ex.Message + ". Using fallback positioning.");
            transform.localPosition = dest;
        }
        if (gameObject.activeInHierarchy)
            StartRoutine(EnsureAttached(duration, new Vector3(targetX, bearToTruckOffset.Y, bearToTruckOffset.Z)));
    }

    public IEnumerator EnsureAttached(float wait, Vector3 dest)
    {
        float start = Time.time;
        float left = wait + 0.1f;
        var bear = enemyObject;
        int life = EngineObject.IsAlive(bear) ? bear!.LifeNumber : 0;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        // Put back in its pool while it was in the air (a new run, a reload), and maybe spawned again
        // since: nothing of this jump to land.
        if (EngineObject.IsAlive(bear) && (!bear!.isActive || bear.LifeNumber != life)) yield break;
        var truck = Truck.instance;
        var gate = EngineObject.IsAlive(truck) ? truck!.tailGate : null;
        string bearName = EngineObject.IsAlive(bear) ? bear!.name : name;
        var t = transform;
        if (EngineObject.IsAlive(gate) && t.parent == gate)
        {
            float off = Vector3.Distance(t.localPosition, dest);
            if (off > 0.5f)
            {
                Log.Warning(string.Format("Bear {0} stuck mid-air during jump. Distance from target: {1}. Forcing position.", bearName, off));
                t.localPosition = dest;
            }
        }
        else if (EngineObject.IsAlive(gate) && EngineObject.IsAlive(bear) && !bear!.isDying)
        {
            Log.Error("Bear " + bearName + " lost truck attachment during jump. Attempting recovery.");
            t.SetParent(gate, false);
            t.localPosition = dest;
        }
        if (EngineObject.IsAlive(bear))
        {
            bear!.isJumping = false;
            bear.jumpComplete = true;
        }
        if (stopJump) yield break;
        t.localRotation = Quaternion.Identity;
        if (MathF.Abs(t.localPosition.Z - dest.Z) > 0.1f) t.localPosition = dest;
        float took = Time.time - start;
        if (took > wait + 2f) Log.Warning(string.Format("Bear {0} jump took too long ({1}s). Expected: {2}s", bearName, took, wait));
    }

    /// <summary>The bear was killed or got stuck mid-jump: the tween halts and the landing is not straightened.</summary>
    public void StopJump()
    {
        if (jumpTween.IsActive) Tweens.Pause(transform);
        stopJump = true;
    }

    /// <summary>
    /// Thrown by a blast: loose, pushed along the road, up and to the side away from the blast, and
    /// spun. Close to the truck the push is a fixed strong one toward it.
    /// </summary>
    public void ApplyExplosion(Vector2 posRelToExplosion, bool blowToCharacter)
    {
        SetEnabled(true);
        transform.SetParent(null, true);
        zImpulse = posRelToExplosion.X > 0.35f ? Pick(zForces) : posRelToExplosion.Y < -0.35f ? -Pick(zForces) : 0f;
        Vector3 impulse;
        if (blowToCharacter)
        {
            zImpulse = Pick(BlowToSides);
            impulse = new Vector3(1400f, 800f, zImpulse);
        }
        else impulse = new Vector3(Pick(xForces), Pick(yForces), zImpulse);
        var rb = Body;
        if (rb is null) return;
        rb.AddForce(impulse, ForceMode.Impulse);
        if (gameObject.activeInHierarchy)
            StartRoutine(AddTorque(rb, new Vector3(Pick(xTorquesExplosion), Pick(yTorquesExplosion), Pick(zTorquesExplosion))));
    }

    private static readonly float[] BlowToSides = [-300f, 0f, 300f];

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other is null) return;
        if (other.CompareTag("Ground"))
        {
            var bear = enemyObject;
            var sound = SoundManager.instance;
            if (EngineObject.IsAlive(bear) && EngineObject.IsAlive(sound))
                sound!.PlaySoundFromResources(bear!.sound_bounce, bear.enemyCharacterSounds, true, 1f, true, false, 1f);
        }
        else if (other.CompareTag(ContactTags.EnemyVehicle) || other.CompareTag(ContactTags.Enemy))
        {
            var bear = enemyObject;
            if (EngineObject.IsAlive(bear) && !bear!.isDying) bear.SwerveAndLive(GrenadeManager.GrenadeType.None, false);
        }
    }
}
