using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// One mallet model of the manager's pool: hidden until a hit swings it over a bear, then its swing
/// clip, the whoosh and the blow with its effects, and back to its resting pose and the pool. The
/// timings are shares of the "hit" clip: the blow at half of it, the big mallet's flash a fifth later,
/// home after 1.1 clip lengths.
/// </summary>
public class Mallet : Behaviour
{
    public enum MalletType { Default = 0, Big = 1 }

    /// <summary>The model; drawn only while swinging.</summary>
    public Renderer? myRenderer;

    public Quaternion initialRotation = Quaternion.Identity;
    public Vector3 initialPosition;
    public MalletType myType;
    public string[] sound_swings = ["Sounds/Game/SndGame_mallet_swing1", "Sounds/Game/SndGame_mallet_swing2"];
    public string[] sound_mallet_hit = ["Sounds/Game/SndGame_mallet_hit1"];
    public string animHit = "hit";
    public Animation? anim;
    public bool leaveActiveOnStart;
    public ParticleHelper? hitParticlesHelper;
    public ParticleSystem? hitParticles;

    /// <summary>The times of the swing under way, as the manager gave them.</summary>
    public float swingDownTime;
    public float swingUpTime;

    private static readonly Quaternion RestTilt = QuaternionExt.Euler(0f, 0f, -30f);

    // One wait serves the swing's three steps (their lengths vary with the clip).
    private readonly WaitForSeconds wait = new(0f);

    protected override void Start()
    {
        anim = GetComponentInChildren<Animation>(true);
        transform.localRotation = RestTilt;
        initialRotation = transform.localRotation;
        initialPosition = transform.localPosition;
        if (!leaveActiveOnStart) Rest();
    }

    /// <summary>Shows the model.</summary>
    public void TurnOn()
    {
        if (IsAlive(myRenderer)) myRenderer!.enabled = true;
    }

    /// <summary>Puts the mallet at <paramref name="target"/> (world) in its resting tilt and swings it.</summary>
    public void SwingMallet(Vector3 target, float swingDowntime, float swingUptime)
    {
        swingDownTime = swingDowntime;
        swingUpTime = swingUptime;
        transform.position = target;
        transform.localRotation = initialRotation;
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning("Mallet: " + name + " is inactive and cannot swing");
            return;
        }
        StartRoutine(Swing());
    }

    private IEnumerator Swing()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(sound_swings, false, 1f, true);
        float length = 0f;
        if (IsAlive(anim))
        {
            anim!.Stop();
            anim.Rewind();
            length = AnimUtil.PlayAnimation(anim, animHit, true, 1f);
        }
        yield return wait.For(0.5f * length);

        if (IsAlive(sound)) sound!.PlaySoundFromResources(sound_mallet_hit, false, 1f, true);
        if (myType == MalletType.Big)
        {
            var truck = Truck.instance;
            if (IsAlive(truck)) truck!.QuickShake(0.4f);
        }
        else PlayHitEffects();
        yield return wait.For(0.2f * length);

        if (myType == MalletType.Big) PlayHitEffects();
        yield return wait.For(0.4f * length);

        Rest();
        var manager = MalletManagerFix.instance;
        if (IsAlive(manager)) manager!.PutBackInPool(this);
    }

    private void PlayHitEffects()
    {
        if (IsAlive(hitParticlesHelper)) hitParticlesHelper!.ActivateAndPlay();
        if (IsAlive(hitParticles)) hitParticles!.Play();
    }

    /// <summary>Back in its resting pose, hidden (not put back in the pool).</summary>
    private void Rest()
    {
        transform.localRotation = initialRotation;
        transform.localPosition = initialPosition;
        if (IsAlive(myRenderer)) myRenderer!.enabled = false;
    }
}
