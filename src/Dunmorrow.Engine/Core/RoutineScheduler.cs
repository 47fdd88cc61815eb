using System.Collections;
using System.Reflection;

namespace Dunmorrow.Engine;

/// <summary>
/// Steps routines at their phase of the frame: after Update (frames, seconds, predicates), after the
/// fixed-step FixedUpdates, and at the end of the frame. An exception ends only the routine that threw.
/// The storage of ended routines is reused, so starting and ending routines allocates nothing here
/// once warm (the routine's own enumerator is the caller's).
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineHost host;
    private List<(RoutineState r, int stamp)> frameWaits = new();
    private List<(RoutineState r, int stamp)> frameSpare = new();
    private List<(RoutineState r, int stamp)> endWaits = new();
    private List<(RoutineState r, int stamp)> endSpare = new();
    private List<(RoutineState r, int stamp)> fixedWaits = new();
    private List<(RoutineState r, int stamp)> fixedSpare = new();
    private readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();
    private readonly Stack<List<RoutineState>> spareRoutineLists = new();
    /// <summary>Ended routines, handed back to <see cref="pool"/> at the next phase, when no step is under way
    /// (a routine may end inside its own step, which still looks at it afterwards).</summary>
    private readonly List<RoutineState> ended = new();
    private readonly Stack<RoutineState> pool = new();
    private bool inEndOfFramePhase;

    public RoutineScheduler(EngineHost host) => this.host = host;

    public int ActiveCount => frameWaits.Count + endWaits.Count + fixedWaits.Count;

    public Routine? Start(Behaviour owner, IEnumerator? body, string? name)
    {
        if (body is null)
        {
            Log.Warning($"{owner.GetType().Name} on {owner.name}: StartRoutine with no routine");
            return null;
        }
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"{owner.GetType().Name}: cannot start routine{(name is null ? "" : " \"" + name + "\"")} because {owner.name} is inactive or destroyed");
            return null;
        }
        var r = pool.Count > 0 ? pool.Pop() : new RoutineState();
        r.Begin(this, owner, body, name);
        var handle = new Routine(r);
        (owner.routines ??= new List<RoutineState>(2)).Add(r);
        Step(r);
        return handle;
    }

    public Routine? StartByName(Behaviour owner, string methodName, object? argument)
    {
        var key = (owner.GetType(), methodName);
        if (!methodCache.TryGetValue(key, out var method))
        {
            method = FindRoutineMethod(owner.GetType(), methodName);
            methodCache[key] = method;
        }
        if (method is null)
        {
            Log.Error($"{owner.GetType().Name}: no routine method named \"{methodName}\"");
            return null;
        }
        IEnumerator? body;
        try
        {
            var ps = method.GetParameters();
            body = (IEnumerator?)method.Invoke(owner, ps.Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"{owner.GetType().Name}: starting routine \"{methodName}\"");
            return null;
        }
        return Start(owner, body, methodName);
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                    return m;
        }
        return null;
    }

    public void StopByName(Behaviour owner, string name)
    {
        var list = owner.routines;
        if (list is null) return;
        // From the end, so a routine that a stopped one's waiter starts (appended) is not stopped too;
        // a step that shortens the list is met by the bound check.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var r = list[i];
            if (r.name == name) Finish(r);
        }
    }

    /// <summary>Stops every routine of the owner (deactivation, destroy, StopAllRoutines). The owner's
    /// list is swapped for an empty spare first, so stopping copies nothing, and a routine that a
    /// stopped routine's waiter starts lands in the fresh list and keeps running.</summary>
    public void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0) return;
        owner.routines = spareRoutineLists.Count > 0 ? spareRoutineLists.Pop() : new List<RoutineState>(2);
        for (int i = 0; i < list.Count; i++) Finish(list[i]);
        list.Clear();
        if (owner.routines.Count == 0)
        {
            // Nothing new started: keep the owner's own list and the spare in the pool.
            spareRoutineLists.Push(owner.routines);
            owner.routines = list;
        }
        else spareRoutineLists.Push(list);
    }

    internal void Finish(RoutineState r)
    {
        if (r.IsDone) return;
        r.MarkDone();
        r.stamp++;
        r.owner?.routines?.Remove(r);
        ended.Add(r);
        // Nothing can begin to wait for a routine that is done, so the list holds still meanwhile.
        var waiters = r.waiters;
        for (int i = 0; i < waiters.Count; i++)
        {
            var (w, generation) = waiters[i];
            if (w.generation == generation && !w.IsDone && w.wait == WaitKind.Routine && w.waitRoutine == r) Step(w);
        }
        waiters.Clear();
    }

    /// <summary>Ended routines go back to the pool; called where no routine is being stepped.</summary>
    private void RecycleEnded()
    {
        for (int i = 0; i < ended.Count; i++)
        {
            ended[i].Recycle();
            pool.Push(ended[i]);
        }
        ended.Clear();
    }

    /// <summary>Advances a routine until it waits or ends, then files it under its wait.</summary>
    private void Step(RoutineState r)
    {
        r.stamp++;
        r.wait = WaitKind.None;
        r.waitRoutine = null;
        r.waitPredicate = null;
        r.waitObject = null;
        while (true)
        {
            if (r.IsDone) return;
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{r.owner!.GetType().Name} on {SafeName(r.owner)}: routine{(r.name is null ? "" : " \"" + r.name + "\"")} failed");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Ended(r.stack.Pop());
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            if (!File(r, top.Current)) continue;
            return;
        }
    }

    private static string SafeName(Behaviour b) => b.IsDestroyed ? "(destroyed)" : b.name;

    /// <summary>Records what the routine waits for. Returns false when it should continue at once.</summary>
    private bool File(RoutineState r, object? yielded)
    {
        var t = host.Time;
        switch (yielded)
        {
            case null:
                r.wait = WaitKind.NextFrame;
                r.waitFrame = t.frameCount + 1;
                break;
            case WaitForSeconds s:
                r.wait = WaitKind.GameTime;
                r.waitUntil = t.time + s.seconds;
                r.waitFrame = t.frameCount + 1;
                break;
            case WaitForSecondsRealtime rs:
                r.wait = WaitKind.RealTime;
                r.waitUntil = t.realtimeSinceStartupAsDouble + rs.seconds;
                r.waitFrame = t.frameCount + 1;
                break;
            case WaitForFrames f:
                r.wait = WaitKind.Frames;
                r.waitFrame = t.frameCount + f.frames;
                break;
            case WaitForEndOfFrame:
                r.wait = WaitKind.EndOfFrame;
                r.waitFrame = inEndOfFramePhase ? t.frameCount + 1 : t.frameCount;
                endWaits.Add((r, r.stamp));
                return true;
            case WaitForFixedUpdate:
                r.wait = WaitKind.FixedStep;
                fixedWaits.Add((r, r.stamp));
                return true;
            case WaitUntil u:
                if (SafePredicate(r, u.predicate)) return false;
                r.wait = WaitKind.Predicate;
                r.waitPredicate = u.predicate;
                r.waitWhile = false;
                break;
            case WaitWhile w:
                if (!SafePredicate(r, w.predicate)) return false;
                r.wait = WaitKind.Predicate;
                r.waitPredicate = w.predicate;
                r.waitWhile = true;
                break;
            case CustomYieldInstruction c:
                if (!c.keepWaiting) return false;
                r.wait = WaitKind.Custom;
                r.waitObject = c;
                break;
            case AsyncOperation op:
                if (op.isDone) return false;
                r.wait = WaitKind.Operation;
                r.waitObject = op;
                break;
            case Task task:
                if (task.IsCompleted) return false;
                r.wait = WaitKind.Task;
                r.waitObject = task;
                break;
            case Routine other:
                if (other.IsDone) return false;
                r.wait = WaitKind.Routine;
                r.waitRoutine = other.state;
                other.state.waiters.Add((r, r.generation));
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, like null.
                r.wait = WaitKind.NextFrame;
                r.waitFrame = t.frameCount + 1;
                break;
        }
        frameWaits.Add((r, r.stamp));
        return true;
    }

    private static bool SafePredicate(RoutineState r, Func<bool> p)
    {
        try { return p(); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{r.owner!.GetType().Name}: routine wait condition failed");
            return true;
        }
    }

    private bool Ready(RoutineState r)
    {
        var t = host.Time;
        switch (r.wait)
        {
            case WaitKind.NextFrame:
            case WaitKind.Frames:
                return t.frameCount >= r.waitFrame;
            case WaitKind.GameTime:
                return t.frameCount >= r.waitFrame && t.time >= r.waitUntil;
            case WaitKind.RealTime:
                return t.frameCount >= r.waitFrame && t.realtimeSinceStartupAsDouble >= r.waitUntil;
            case WaitKind.Predicate:
                return SafePredicate(r, r.waitPredicate!) != r.waitWhile;
            case WaitKind.Custom:
                return !((CustomYieldInstruction)r.waitObject!).keepWaiting;
            case WaitKind.Operation:
                return ((AsyncOperation)r.waitObject!).isDone;
            case WaitKind.Task:
                return ((Task)r.waitObject!).IsCompleted;
            default:
                return false;
        }
    }

    /// <summary>The phase after Update: frame, time and condition waits.</summary>
    public void RunFramePhase()
    {
        RecycleEnded();
        (frameWaits, frameSpare) = (frameSpare, frameWaits);
        var list = frameSpare;
        for (int i = 0; i < list.Count; i++)
        {
            var (r, stamp) = list[i];
            if (r.IsDone || r.stamp != stamp) continue;
            if (Ready(r)) Step(r);
            else frameWaits.Add((r, stamp));
        }
        list.Clear();
    }

    public void RunFixedPhase()
    {
        RecycleEnded();
        (fixedWaits, fixedSpare) = (fixedSpare, fixedWaits);
        var list = fixedSpare;
        for (int i = 0; i < list.Count; i++)
        {
            var (r, stamp) = list[i];
            if (r.IsDone || r.stamp != stamp) continue;
            Step(r);
        }
        list.Clear();
    }

    public void RunEndOfFramePhase()
    {
        RecycleEnded();
        inEndOfFramePhase = true;
        try
        {
            (endWaits, endSpare) = (endSpare, endWaits);
            var list = endSpare;
            int frame = host.Time.frameCount;
            for (int i = 0; i < list.Count; i++)
            {
                var (r, stamp) = list[i];
                if (r.IsDone || r.stamp != stamp) continue;
                if (r.waitFrame <= frame) Step(r);
                else endWaits.Add((r, stamp));
            }
            list.Clear();
        }
        finally
        {
            inEndOfFramePhase = false;
        }
    }
}
