using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Turns the pairs found after each step into enter, stay and exit callbacks. Callbacks go to every
/// behaviour on the collider's object, and on its rigid body's object when that is another one, whose
/// type overrides the hook (like the engines this game grew up on, a disabled behaviour still hears
/// them; behaviours on inactive or destroyed objects never do). Within a step, events are delivered in
/// the order of the pairs' keys (the colliders' creation order), so runs repeat exactly. A collider that
/// is disabled, deactivated or destroyed ends its pairs at once; the other side hears the exit after the
/// next step. Pairs whose bodies all sleep hold without stay calls. Collision objects are reused between
/// calls. Nothing here allocates once warm.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<PairEvent> events = new();
    private readonly List<PairEvent> pendingExits = new();
    private readonly List<PairEvent> exitsNow = new();
    private readonly List<ContactPair> released = new();
    private readonly List<long> scratchKeys = new();
    private readonly Collision collision = new();
    private int step;

    public int PairCount => pairs.Count;

    public void BeginStep() => step++;

    /// <summary>Marks the pair as touching in this step and returns it for its contact data.</summary>
    public ContactPair Touch(Collider x, Collider y, bool trigger)
    {
        long key = CollisionFilter.PairKey(x, y);
        if (pairs.TryGetValue(key, out var p))
        {
            if (p.seenStep == step) return p;
            if (p.trigger != trigger)
            {
                // The trigger flag flipped while the two overlapped: the old kind of contact ends.
                events.Add(new PairEvent(p, PairEventKind.Exit));
                End(p);
                p = Start(x, y, trigger, key);
                events.Add(new PairEvent(p, PairEventKind.Enter));
            }
            else events.Add(new PairEvent(p, PairEventKind.Stay));
        }
        else
        {
            p = Start(x, y, trigger, key);
            events.Add(new PairEvent(p, PairEventKind.Enter));
        }
        p.seenStep = step;
        p.count = 0;
        return p;
    }

    private ContactPair Start(Collider x, Collider y, bool trigger, long key)
    {
        var p = pool.Count > 0 ? pool.Pop() : new ContactPair();
        p.Reset(x, y, trigger, key);
        pairs[key] = p;
        return p;
    }

    private void End(ContactPair p)
    {
        pairs.Remove(p.key);
        p.active = false;
        released.Add(p);
    }

    /// <summary>Pairs not touched in this step have ended.</summary>
    public void EndStep()
    {
        scratchKeys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.seenStep == step) continue;
            // After a predicted contact the solver may go one step without any contact before the real
            // one forms; that step is not an exit.
            if (p.predicted && !p.trigger && p.seenStep == step - 1) continue;
            // Sleeping bodies are not walked: their pairs hold, without stay calls, until one side wakes.
            if (Dormant(p.a) && Dormant(p.b)) continue;
            scratchKeys.Add(kv.Key);
        }
        foreach (var key in scratchKeys)
        {
            var p = pairs[key];
            events.Add(new PairEvent(p, PairEventKind.Exit));
            End(p);
        }
        scratchKeys.Clear();
    }

    /// <summary>The collider's body is asleep or static (the solver leaves it where it is).</summary>
    private static bool Dormant(Collider? c) => c is { registered: true, body.jbody: { IsActive: false } };

    /// <summary>A collider left the world: its pairs end now and the other sides are owed an exit.</summary>
    public void RemoveCollider(Collider c)
    {
        if (pairs.Count == 0) return;
        scratchKeys.Clear();
        foreach (var kv in pairs)
            if (kv.Value.a == c || kv.Value.b == c) scratchKeys.Add(kv.Key);
        foreach (var key in scratchKeys)
        {
            var p = pairs[key];
            End(p);
            if (!p.entered) continue;
            p.exitPending = true;
            pendingExits.Add(new PairEvent(p, p.a == c ? PairEventKind.ExitToB : PairEventKind.ExitToA));
        }
        scratchKeys.Clear();
    }

    /// <summary>Delivers the owed exits and this step's events.</summary>
    public void Dispatch()
    {
        exitsNow.Clear();
        exitsNow.AddRange(pendingExits);
        pendingExits.Clear();
        foreach (var e in exitsNow)
        {
            var p = e.pair;
            Deliver(p, e.kind == PairEventKind.ExitToA, PairEventKind.Exit);
            p.exitPending = false;
        }
        exitsNow.Clear();

        events.Sort(EventOrder);
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = e.pair;
            switch (e.kind)
            {
                case PairEventKind.Enter:
                    if (!p.active) break;
                    p.entered = true;
                    Deliver(p, true, PairEventKind.Enter);
                    if (p.active) Deliver(p, false, PairEventKind.Enter);
                    break;
                case PairEventKind.Stay:
                    if (!p.active || !p.entered) break;
                    Deliver(p, true, PairEventKind.Stay);
                    if (p.active) Deliver(p, false, PairEventKind.Stay);
                    break;
                default:
                    if (!p.entered) break;
                    Deliver(p, true, PairEventKind.Exit);
                    Deliver(p, false, PairEventKind.Exit);
                    break;
            }
        }
        events.Clear();

        for (int i = released.Count - 1; i >= 0; i--)
        {
            var p = released[i];
            if (p.exitPending) continue;
            released.RemoveAt(i);
            p.Clear();
            pool.Push(p);
        }
    }

    /// <summary>Every pair ends without callbacks (the world is going away).</summary>
    public void Clear()
    {
        pairs.Clear();
        events.Clear();
        pendingExits.Clear();
        released.Clear();
    }

    private void Deliver(ContactPair p, bool toA, PairEventKind kind)
    {
        var self = toA ? p.a : p.b;
        var other = toA ? p.b : p.a;
        if (self is null || !self.registered) return;
        var go = self.gameObject;
        var rb = self.body?.rigidbody;
        var second = rb is not null && rb.gameObject != go ? rb.gameObject : null;
        if (p.trigger)
        {
            DeliverTrigger(go, other, kind);
            if (second is not null && self.registered) DeliverTrigger(second, other, kind);
            return;
        }
        FillCollision(p, toA, kind);
        DeliverCollision(go, kind);
        if (second is not null && self.registered) DeliverCollision(second, kind);
    }

    private void FillCollision(ContactPair p, bool toA, PairEventKind kind)
    {
        var self = toA ? p.a : p.b;
        var other = toA ? p.b : p.a;
        var c = collision;
        c.collider = other;
        c.rigidbody = other.body?.rigidbody ?? (other.IsDestroyed ? null : other.attachedRigidbody);
        c.contacts.Clear();
        if (kind == PairEventKind.Exit)
        {
            c.relativeVelocity = Vector3.Zero;
            return;
        }
        c.relativeVelocity = toA ? p.velocityB - p.velocityA : p.velocityA - p.velocityB;
        for (int i = 0; i < p.count; i++)
        {
            var n = toA ? p.normals[i] : -p.normals[i];
            c.contacts.Add(new ContactPoint(p.points[i], n, self, other, p.separations[i]));
        }
    }

    private void DeliverCollision(GameObject go, PairEventKind kind)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.awakeCalled || (b.hooks & HookSet.Collision) == 0) continue;
            if (!go.activeInHierarchy) return;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: b.OnCollisionEnter(collision); break;
                    case PairEventKind.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnCollision{kind}");
            }
        }
    }

    private static void DeliverTrigger(GameObject go, Collider other, PairEventKind kind)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.awakeCalled || (b.hooks & HookSet.Trigger) == 0) continue;
            if (!go.activeInHierarchy) return;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: b.OnTriggerEnter(other); break;
                    case PairEventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnTrigger{kind}");
            }
        }
    }

    // A cached comparison: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<PairEvent> EventOrder = static (x, y) =>
    {
        int c = x.pair.key.CompareTo(y.pair.key);
        return c != 0 ? c : ((int)x.kind).CompareTo((int)y.kind);
    };
}
