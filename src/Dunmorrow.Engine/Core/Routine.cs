using System.Collections;

namespace Dunmorrow.Engine;

/// <summary>
/// A handle of a started routine: its owner, the name it was started under, whether it is done, and a
/// way to stop it. The engine reuses the storage of ended routines (starting one costs no object of
/// the engine's once warm), so a handle remembers which run it belongs to: the handle of an ended
/// routine reads as done for good and stops nothing, whatever runs in its storage later.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineState state;
    internal readonly int generation;

    internal Routine(RoutineState state)
    {
        this.state = state;
        generation = state.generation;
        Owner = state.owner!;
        Name = state.name;
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsDone => state is null || state.generation != generation || state.IsDone;

    /// <summary>Stops the routine; it never resumes. Nothing happens once it has ended.</summary>
    public void Stop()
    {
        if (state is not null && state.generation == generation) state.scheduler?.Finish(state);
    }

    public bool Equals(Routine other) => ReferenceEquals(state, other.state) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, generation);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>
/// A routine body that is told when its run is over, however it ended: finished, stopped, failed, or
/// its owner deactivated or destroyed. An object can then keep such bodies and use them again, so a
/// routine it starts on every hit or death costs nothing once warm. The call comes from the scheduler
/// when it puts the run's storage back, where no routine is being stepped (never from inside a MoveNext).
/// </summary>
public interface IRoutineEnd
{
    void RoutineEnded();
}

/// <summary>
/// What a running routine is: a stack of enumerators (a yielded IEnumerator runs nested inside its
/// parent), the owner it belongs to, an optional name to stop it by, and what it is waiting for. Kept
/// in a pool by the scheduler; <see cref="generation"/> counts its runs.
/// </summary>
internal sealed class RoutineState
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal RoutineScheduler? scheduler;
    internal Behaviour? owner;
    internal string? name;
    internal int generation;
    internal WaitKind wait;
    internal double waitUntil;
    internal int waitFrame;
    internal Func<bool>? waitPredicate;
    internal bool waitWhile;
    internal RoutineState? waitRoutine;
    internal object? waitObject;
    /// <summary>Bumped on every step and end, never reset: a wait filed with an older stamp is stale.</summary>
    internal int stamp;
    /// <summary>Routines waiting for this one, each with the run it was in when it began to wait.</summary>
    internal readonly List<(RoutineState waiter, int generation)> waiters = new(0);

    public bool IsDone { get; private set; } = true;

    internal void Begin(RoutineScheduler owningScheduler, Behaviour behaviour, IEnumerator body, string? routineName)
    {
        scheduler = owningScheduler;
        owner = behaviour;
        name = routineName;
        IsDone = false;
        stack.Push(body);
    }

    internal void MarkDone()
    {
        IsDone = true;
        while (stack.Count > 0) Ended(stack.Pop());
        waitPredicate = null;
        waitObject = null;
        waitRoutine = null;
    }

    /// <summary>A body of this run is over; one that wants to know hears it when the run is recycled.</summary>
    internal void Ended(IEnumerator body)
    {
        if (body is IRoutineEnd end) endedBodies.Add(end);
    }

    private readonly List<IRoutineEnd> endedBodies = new(0);

    /// <summary>Back to the pool: later handles of this run read as done.</summary>
    internal void Recycle()
    {
        for (int i = 0; i < endedBodies.Count; i++)
        {
            try { endedBodies[i].RoutineEnded(); }
            catch (Exception ex) { Log.Exception(ex, "Routine: RoutineEnded"); }
        }
        endedBodies.Clear();
        generation++;
        owner = null;
        name = null;
        waiters.Clear();
        wait = WaitKind.None;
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
