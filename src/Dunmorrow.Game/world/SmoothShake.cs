using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.World;

/// <summary>
/// Keeps the truck's tailgate alive: small random turns about one axis and small vertical bumps, each
/// with rests in between, and on the bigger upward bumps the truck model's bump clips and a barrel
/// rattle. The two loops ("GiveItAShake" and "GiveItAMove") start only when play resumes and stop at
/// every pause; each resume starts them again from the rest pose.
/// </summary>
public class SmoothShake : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    public enum AxisToShake
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public const string TurnRoutine = "GiveItAShake";
    public const string BumpRoutine = "GiveItAMove";

    public bool isEnabled = true;
    public float minRotateTime = 0.15f;
    public float maxRotateTime = 0.25f;
    /// <summary>Degrees.</summary>
    public float maxRotateAmount = 2.5f;
    public Ease rotateEaseType = Ease.InOutCubic;
    /// <summary>Every turn is exactly plus or minus <see cref="maxRotateAmount"/>.</summary>
    public bool useNegPosRotAmountOnly;
    public float minMoveTime = 0.15f;
    public float maxMoveTime = 0.25f;
    /// <summary>Hundredths of a unit.</summary>
    public float maxMoveAmount = 8f;
    public Ease moveEaseType = Ease.InOutCubic;
    public float minRestTime;
    public float maxRestTime = 1f;
    public string[] barrelShakeSounds = [];
    public AxisToShake axis = AxisToShake.X;
    /// <summary>Seconds of game time before the first turn after a resume.</summary>
    public float waitSecondsAfterUnpause;
    /// <summary>The truck model's animation, set by the truck.</summary>
    public Animation? bumpAnim;

    private float timeOfLastUnpause;
    private Quaternion initialRotation;
    private Vector3 initialEuler;
    private Vector3 initialPosition;
    private Transform myTransform = null!;
    private AudioSource? ownSource;

    /// <summary>The last turn in degrees and the last bump in hundredths of a unit.</summary>
    internal float lastTurn;
    internal float lastBump;

    protected override void Awake()
    {
        myTransform = transform;
        initialRotation = myTransform.localRotation;
        initialEuler = myTransform.localEulerAngles;
        initialPosition = myTransform.localPosition;
        ownSource = GetComponent<AudioSource>();
        Menu.OnPauseListener += HandlePause;
        Menu.OnUnPauseListener += HandleUnpause;
    }

    protected override void OnDestroy()
    {
        Menu.OnPauseListener -= HandlePause;
        Menu.OnUnPauseListener -= HandleUnpause;
    }

    protected override void FixedUpdate()
    {
        if (EngineObject.IsAlive(bumpAnim) && !bumpAnim!.isPlaying) bumpAnim.Play("idleShaking");
    }

    /// <summary>The pause screen opened: both loops and every tween stop where they are.</summary>
    internal void HandlePause()
    {
        if (!isEnabled) return;
        StopLoops();
    }

    /// <summary>Play resumes: from the rest pose, both loops start again.</summary>
    internal void HandleUnpause()
    {
        if (!isEnabled) return;
        StopLoops();
        myTransform.localRotation = initialRotation;
        myTransform.localPosition = initialPosition;
        timeOfLastUnpause = Time.timeSinceLevelLoad;
        StartRoutine(TurnRoutine, GiveItAShake());
        StartRoutine(BumpRoutine, GiveItAMove());
    }

    /// <summary>Stops both loops and turns back to the rest angles over 0.7 s.</summary>
    public void TweenedReset()
    {
        StopLoops();
        Tweens.RotateLocal(myTransform, initialEuler, 0.7f);
    }

    /// <summary>Which bump clip an upward bump of <paramref name="move"/> plays; none for small and
    /// downward bumps.</summary>
    internal static string? BumpClipFor(float move, float maxMoveAmount)
    {
        if (move > 0.6f * maxMoveAmount) return "bump";
        if (move > 0.25f * maxMoveAmount) return "smallBump";
        return null;
    }

    private void StopLoops()
    {
        StopRoutine(TurnRoutine);
        StopRoutine(BumpRoutine);
        Tweens.Kill(gameObject);
    }

    private IEnumerator GiveItAShake()
    {
        while (waitSecondsAfterUnpause > 0f && Time.timeSinceLevelLoad - timeOfLastUnpause < waitSecondsAfterUnpause) yield return null;
        while (true)
        {
            float t = RandomUtil.Rnd(minRotateTime, maxRotateTime);
            float a = useNegPosRotAmountOnly
                ? (EngineRandom.value < 0.5f ? -maxRotateAmount : maxRotateAmount)
                : RandomUtil.Rnd(-maxRotateAmount, maxRotateAmount);
            lastTurn = a;
            Tweens.RotateLocal(myTransform, initialEuler + OnAxis(axis, a), t).SetEase(rotateEaseType);
            yield return reusedWait.For(t);
            Tweens.RotateLocal(myTransform, initialEuler, t).SetEase(rotateEaseType);
            yield return reusedWait.For(t);
            myTransform.localRotation = initialRotation;
            yield return reusedWait.For(RandomUtil.Rnd(minRestTime, maxRestTime));
        }
    }

    private IEnumerator GiveItAMove()
    {
        while (true)
        {
            float t = RandomUtil.Rnd(minMoveTime, maxMoveTime);
            float m = RandomUtil.Rnd(-maxMoveAmount, maxMoveAmount);
            lastBump = m;
            if (EngineObject.IsAlive(bumpAnim) && bumpAnim!.IsPlaying("idleShaking") && BumpClipFor(m, maxMoveAmount) is { } clip)
            {
                bumpAnim.Play(clip);
                var sound = SoundManager.instance;
                if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(barrelShakeSounds, ownSource, true, 1f, true, false, 1f);
            }
            Tweens.MoveLocal(myTransform, initialPosition + new Vector3(0f, m / 100f, 0f), t).SetEase(moveEaseType);
            yield return reusedWait.For(t);
            Tweens.MoveLocal(myTransform, initialPosition, t).SetEase(moveEaseType);
            yield return reusedWait.For(t);
            myTransform.localPosition = initialPosition;
            yield return reusedWait.For(RandomUtil.Rnd(minRestTime, maxRestTime));
        }
    }

    internal static Vector3 OnAxis(AxisToShake axis, float amount) => axis switch
    {
        AxisToShake.X => new Vector3(amount, 0f, 0f),
        AxisToShake.Y => new Vector3(0f, amount, 0f),
        _ => new Vector3(0f, 0f, amount),
    };
}
