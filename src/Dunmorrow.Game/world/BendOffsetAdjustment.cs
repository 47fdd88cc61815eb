using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Lifts its objects by half a unit over half a second when a curve that climbs begins, and sets them
/// down again when it ends. Curve events come with turning bends only; the lift is for those that
/// also climb (<see cref="TurningManager.CurrentAction.TurnAndHill"/>, or a hill) to the left
/// (<see cref="TurningManager.sign"/> above 0), read a frame after the event, once the bend's first
/// write has named its kind.
/// </summary>
public class BendOffsetAdjustment : Behaviour
{
    public static readonly Vector3 Lift = new(0f, 0.5f, 0f);
    public const float LiftSeconds = 0.5f;

    /// <summary>The objects are lifted now.</summary>
    public bool executed;

    public GameObject?[] objects = [];

    private readonly TurningManager.GenericDelegate onStart, onEnd;

    public BendOffsetAdjustment()
    {
        onStart = OnStartCurve;
        onEnd = OnEndCurve;
    }

    protected override void Awake()
    {
        TurningManager.OnStartCurve += onStart;
        TurningManager.OnEndCurve += onEnd;
    }

    protected override void OnDestroy()
    {
        TurningManager.OnStartCurve -= onStart;
        TurningManager.OnEndCurve -= onEnd;
    }

    public void OnStartCurve(object sender, EventArgs? e)
    {
        if (gameObject.activeInHierarchy) StartRoutine(LiftNextFrame());
    }

    public void OnEndCurve(object sender, EventArgs? e)
    {
        if (gameObject.activeInHierarchy) StartRoutine(LowerNextFrame());
    }

    private IEnumerator LiftNextFrame()
    {
        yield return null;
        bool climbs = TurningManager.action is TurningManager.CurrentAction.Hill or TurningManager.CurrentAction.TurnAndHill;
        if (!climbs || TurningManager.sign <= 0f) yield break;
        MoveAll(Lift);
        executed = true;
    }

    private IEnumerator LowerNextFrame()
    {
        yield return null;
        if (!executed) yield break;
        MoveAll(-Lift);
        executed = false;
    }

    private void MoveAll(Vector3 by)
    {
        foreach (var go in objects)
        {
            if (!EngineObject.IsAlive(go) || !go!.activeInHierarchy) continue;
            Tweens.MoveLocalBy(go.transform, by, LiftSeconds);
        }
    }
}
