using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class EnemyPart
{
    /// <summary>Tumbles off with the default impulse and a picked spin.</summary>
    public void ApplyTumble() => ApplyTumble(tumbleImpulse, new Vector3(Pick(xTorques), Pick(yTorques), Pick(zTorques)));

    public void ApplyTumble(Vector3 force) => ApplyTumble(force, new Vector3(Pick(xTorques), Pick(yTorques), Pick(zTorques)));

    /// <summary>Detached, shown and pushed; the spin follows 0.1 s later. An exploded piece stays as it is.</summary>
    public void ApplyTumble(Vector3 force, Vector3 torque)
    {
        if (alreadyExploded) return;
        transform.SetParent(null, true);
        SetEnabled(true);
        if (EngineObject.IsAlive(modelExploder)) modelExploder!.DisableColliders();
        var rb = Body;
        if (rb is null) return;
        rb.AddForce(force, ForceMode.Impulse);
        if (gameObject.activeInHierarchy) StartRoutine(AddTorque(rb, torque));
    }

    public void ApplyForce(Vector3 force) => Body?.AddForce(force, ForceMode.Impulse);

    private static readonly WaitForSeconds TorqueDelay = new(0.1f);

    /// <summary>Waits 0.1 s of game time, then spins the body (the tables are in thousandths).</summary>
    public IEnumerator AddTorque(Rigidbody rb, Vector3 torque)
    {
        yield return TorqueDelay;
        if (EngineObject.IsAlive(rb)) rb.AddTorque(torque * 1000f);
    }

    /// <summary>A crate part that must blow up: without a breakable model it is pushed up and sideways
    /// (still attached); with one, it hides and its models fly apart at the position.</summary>
    public void AlwaysExplode(Vector3 pos)
    {
        alreadyExploded = true;
        var sound = SoundManager.instance;
        if (explodeSounds.Length > 0 && EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResources(explodeSounds, GetComponent<AudioSource>(), true, 1f, true, false, 1f);
        if (!EngineObject.IsAlive(modelExploder))
        {
            var rb = Body;
            if (rb is null) return;
            rb.AddForce(new Vector3(maxImpulse * 0.5f, EngineRandom.Range(minYImpulse, maxYImpulse), maxImpulse * 0.2f), ForceMode.Impulse);
            if (gameObject.activeInHierarchy)
                StartRoutine(AddTorque(rb, new Vector3(Pick(xTorquesExplosion), Pick(yTorquesExplosion), Pick(zTorquesExplosion))));
            return;
        }
        SetEnabled(false);
        modelExploder!.transform.position = pos;
        modelExploder.Explode();
        if (EngineObject.IsAlive(modelExploder2))
        {
            modelExploder2!.transform.position = pos;
            modelExploder2.Explode();
        }
    }

    protected static float Pick(float[] values) => values.Length == 0 ? 0f : values[EngineRandom.Range(0, values.Length)];
}
