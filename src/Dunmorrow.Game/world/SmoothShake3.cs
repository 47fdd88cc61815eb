using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.World;

/// <summary>
/// A free-standing idle wobble: each round picks one of its axes at random, turns about it and moves
/// up or down, holds, plays the move back and rests ("RotateIt"). It starts on the first resume and
/// is never started twice; pauses only freeze it with the game time.
/// </summary>
public class SmoothShake3 : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    public enum AxisToShake
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public const string LoopRoutine = "RotateIt";

    public bool isEnabled = true;
    public float minRotateTime = 0.15f;
    public float maxRotateTime = 0.25f;
    public float maxRotateAmount = 2.5f;
    /// <summary>Seconds held at the turned pose.</summary>
    public float minWaitBeforeReverse = 0.5f;
    public float maxWaitBeforeReverse = 1.5f;
    public bool useNegPosRotAmountOnly;
    /// <summary>With it the vertical move is drawn between the two amounts; without it, it is the
    /// minimum downwards or the maximum upwards.</summary>
    public bool useNegPosPositionAmountOnly;
    /// <summary>Units.</summary>
    public float minMoveAmount;
    public float maxMoveAmount = 8f;
    public float minRestTime;
    public float maxRestTime = 1f;
    /// <summary>The axes to pick from; at least one.</summary>
    public AxisToShake[] axis = [AxisToShake.X];
    public float waitSecondsAfterUnpause;

    private float timeOfLastUnpause;
    private Vector3 initialEuler;
    private bool running;
    private Transform myTransform = null!;
    private TweenHandle turn;
    private TweenHandle move;

    /// <summary>The current turn and vertical move.</summary>
    internal Vector3 targetRot;
    internal float targetMove;

    internal bool IsRunning => running;

    protected override void Awake()
    {
        myTransform = transform;
        initialEuler = myTransform.localEulerAngles;
        Menu.OnUnPauseListener += HandleUnpause;
    }

    protected override void OnDestroy()
    {
        Menu.OnUnPauseListener -= HandleUnpause;
        turn.Kill();
        move.Kill();
    }

    internal void HandleUnpause()
    {
        if (!isEnabled) return;
        timeOfLastUnpause = Time.timeSinceLevelLoad;
        Log.Info("Unpause, coroutine running? " + (running ? "True" : "False"));
        if (!running) StartRoutine(LoopRoutine, RotateIt());
    }

    /// <summary>Stops the wobble and eases back to the rest angles and the local origin over 0.7 s.</summary>
    public void TweenedReset()
    {
        if (!isEnabled) return;
        StopRoutine(LoopRoutine);
        running = false;
        turn.Kill();
        move.Kill();
        Tweens.RotateLocal(myTransform, initialEuler, 0.7f);
        Tweens.MoveLocal(myTransform, Vector3.Zero, 0.7f);
    }

    private IEnumerator RotateIt()
    {
        running = true;
        while (waitSecondsAfterUnpause > 0f && Time.timeSinceLevelLoad - timeOfLastUnpause < waitSecondsAfterUnpause) yield return null;
        if (axis is not { Length: > 0 })
        {
            Log.Warning("SmoothShake3 on " + name + ": no axis to turn about; it keeps still");
            running = false;
            yield break;
        }
        while (true)
        {
            var pick = axis[EngineRandom.Range(0, axis.Length)];
            float t = RandomUtil.Rnd(minRotateTime, maxRotateTime);
            float a = useNegPosRotAmountOnly
                ? (EngineRandom.value < 0.5f ? -maxRotateAmount : maxRotateAmount)
                : RandomUtil.Rnd(-maxRotateAmount, maxRotateAmount);
            targetRot = SmoothShake.OnAxis((SmoothShake.AxisToShake)pick, a);
            targetMove = useNegPosPositionAmountOnly
                ? RandomUtil.Rnd(minMoveAmount, maxMoveAmount)
                : (EngineRandom.value < 0.5f ? -minMoveAmount : maxMoveAmount);
            turn.Kill();
            move.Kill();
            turn = Tweens.RotateLocalBy(myTransform, targetRot, t).SetAutoKill(false);
            move = Tweens.MoveLocalBy(myTransform, new Vector3(0f, targetMove, 0f), t).SetAutoKill(false);
            yield return reusedWait.For(t + RandomUtil.Rnd(minWaitBeforeReverse, maxWaitBeforeReverse));
            turn.PlayBackwards();
            move.PlayBackwards();
            yield return reusedWait.For(t);
            yield return reusedWait.For(RandomUtil.Rnd(minRestTime, maxRestTime));
        }
    }
}
