using System.Collections;

namespace Dunmorrow.Engine;

/// <summary>
/// Routine bodies that wait some seconds of game time and then make one call. Components that start
/// such a wait on every hit or blast keep one of these: a body that ended goes back to the spares, so
/// steady play makes none.
/// </summary>
public sealed class DelayedCall
{
    private readonly Action call;
    private readonly WaitForSeconds wait = new(0f);
    private readonly Stack<Run> spares = new();

    public DelayedCall(Action call) => this.call = call;

    /// <summary>A body for <see cref="Behaviour.StartRoutine"/>: waits <paramref name="seconds"/>, then calls.</summary>
    public IEnumerator After(float seconds)
    {
        var run = spares.Count > 0 ? spares.Pop() : new Run(this);
        run.seconds = seconds;
        run.waited = false;
        return run;
    }

    private sealed class Run(DelayedCall owner) : IEnumerator, IRoutineEnd
    {
        public float seconds;
        public bool waited;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = owner.wait.For(seconds);
                return true;
            }
            Current = null;
            owner.call();
            return false;
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            Current = null;
            waited = true;
            owner.spares.Push(this);
        }
    }
}
