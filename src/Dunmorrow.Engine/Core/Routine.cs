using System.Collections;

namespace Dunmorrow.Engine;

/// <summary>
/// A running routine: a stack of enumerators (a yielded IEnumerator runs nested inside its parent),
/// the owner it belongs to, an optional name to stop it by, and what it is waiting for.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal RoutineScheduler? scheduler;
    internal WaitKind wait;
    internal double waitUntil;
    internal int waitFrame;
    internal Func<bool>? waitPredicate;
    internal bool waitWhile;
    internal Routine? waitRoutine;
    internal object? waitObject;
    internal int stamp;
    internal List<Routine>? waiters;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => scheduler?.Finish(this);

    internal void MarkDone()
    {
        IsDone = true;
        stack.Clear();
        waitPredicate = null;
        waitObject = null;
        waitRoutine = null;
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Frames,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Predicate,
    Routine,
    Custom,
    Operation,
    Task,
}
