/*
 * Turns changes of activity, enabling, creation and destruction into hook calls. Activity changes
 * refresh the cached flags of a whole subtree first, then go through Activate or Deactivate to
 * Enable and Disable for each behaviour. Enable queues a first Start and registers the behaviour
 * in the update lists; RunPendingStarts must run before the update passes, which skip behaviours
 * not yet started. Flags on the behaviour (awakeCalled, enabledInLifecycle, startQueued, started)
 * keep each step from repeating, even when hooks call back in. Destruction disables, finishes
 * components, unlinks the tree and marks its objects last.
 */
namespace Dunmorrow.Engine;

/// <summary>
/// Runs the lifecycle hooks in their fixed order. Awake runs when an object is first active in a live
/// scene; OnEnable whenever a behaviour becomes active and enabled; Start once, before its first
/// Update or FixedUpdate; OnDisable on deactivation and before OnDestroy. A hook that throws is logged
/// with its component and does not stop the others.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineHost host;
    private readonly List<Behaviour> pendingStarts = new();
    /// <summary>
    /// A copy to iterate, because a Start can enable other behaviours and so add to pendingStarts.
    /// </summary>
    private readonly List<Behaviour> startsRunning = new();

    /// <summary>
    /// The numbers index Behaviour.updateSlots and must differ, or one list would overwrite
    /// another's positions.
    /// </summary>
    public readonly UpdateList UpdateCalls = new(0);
    public readonly UpdateList LateUpdateCalls = new(1);
    public readonly UpdateList FixedUpdateCalls = new(2);

    public Lifecycle(EngineHost host) => this.host = host;

    public int PendingStartCount => pendingStarts.Count;

    public void OnObjectCreated(GameObject go) { }

    public void OnComponentAdded(Component c)
    {
        // Done even if the component does not wake now, because Register reads the flags whenever
        // it is enabled later.
        if (c is Behaviour b) b.hooks = HookTable.For(b.GetType());
        var go = c.gameObject;
        UIModule.NoteChangeAt(go.transform);
        // In an inactive object or a scene still being built nothing wakes yet; a later activation
        // or WakeScene does it.
        if (!go.activeInHierarchy || go.sceneRef is not { IsLive: true } scene || scene.IsBuilding) return;
        go.awakened = true;
        if (c is Behaviour beh) WakeBehaviour(beh);
        else SafeActiveChanged(c, true);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        UIModule.NoteChangeAt(go.transform);
        // Before Awake the change needs no hook: WakeBehaviour reads EnabledFlag when the time
        // comes.
        if (!b.awakeCalled || !go.activeInHierarchy) return;
        if (b.EnabledFlag) Enable(b);
        else Disable(b);
    }

    public void OnActiveChanged(GameObject go)
    {
        UIModule.NoteChangeAt(go.transform);
        RefreshActivity(go);
    }

    public void OnParentChanged(GameObject go) => RefreshActivity(go);

    // Activity changes happen all the time in play (pooled objects), and hooks can change activity
    // again while a change is being delivered, so each nesting level borrows its own buffers.
    private readonly List<(List<GameObject> objects, List<bool> was)> activityBuffers = new();
    /// <summary>
    /// Index of the next free buffer pair; a nested change takes the following one, so the outer
    /// walk's lists stay intact.
    /// </summary>
    private int activityDepth;

    /// <summary>
    /// Recomputes activity for a subtree, then delivers the differences. Switching off a parent
    /// with one active and one already inactive child gives old values true, true, false and new
    /// values all false, so the parent and the first child are deactivated and the second is left
    /// alone.
    /// </summary>
    private void RefreshActivity(GameObject go)
    {
        if (activityDepth == activityBuffers.Count) activityBuffers.Add((new List<GameObject>(16), new List<bool>(16)));
        var (list, was) = activityBuffers[activityDepth++];
        try
        {
            list.Clear();
            was.Clear();
            Hierarchy.CollectObjects(go, list);
            // All caches are refreshed before the first hook, so hooks see the final activity of
            // the whole subtree. The list is parents first, as each refresh reads its parent's
            // cache.
            for (int i = 0; i < list.Count; i++)
            {
                was.Add(list[i].activeInHierarchyCache);
                list[i].RefreshActiveInHierarchy();
            }
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o.IsDestroyed) continue;
                // Read again here, not remembered from the first loop: an earlier hook may have
                // switched the object back, and then there is nothing to deliver.
                bool now = o.activeInHierarchyCache;
                if (now == was[i]) continue;
                if (o.sceneRef is not { IsLive: true } scene || scene.IsBuilding) continue;
                if (now) Activate(o);
                else Deactivate(o);
            }
        }
        finally
        {
            list.Clear();
            was.Clear();
            activityDepth--;
        }
    }

    /// <summary>Wakes every object of a freshly built scene: Awake and OnEnable of all before any Start.</summary>
    public void WakeScene(Scene scene)
    {
        var objects = new List<GameObject>();
        foreach (var root in scene.GetRootGameObjects().ToArray())
        {
            Hierarchy.CollectObjects(root, objects);
        }
        // Finished for the whole scene before any Awake, so hooks can rely on the activity of
        // objects that come later.
        foreach (var o in objects) o.RefreshActiveInHierarchy();
        // Goes object by object: one behaviour's Awake and OnEnable both run before the next
        // behaviour's Awake. Starts are only queued.
        foreach (var o in objects)
            if (!o.IsDestroyed && o.activeInHierarchy) Activate(o);
    }

    /// <summary>Wakes the objects of a hierarchy that was just cloned into a live scene.</summary>
    public void WakeHierarchy(GameObject root)
    {
        var objects = new List<GameObject>();
        Hierarchy.CollectObjects(root, objects);
        foreach (var o in objects) o.RefreshActiveInHierarchy();
        // The caches are refreshed in any case, but hooks are held back while the scene is not
        // live or is being built.
        if (root.sceneRef is not { IsLive: true } scene || scene.IsBuilding) return;
        foreach (var o in objects)
            if (!o.IsDestroyed && o.activeInHierarchy) Activate(o);
    }

    private void Activate(GameObject go)
    {
        go.awakened = true;
        var comps = go.components;
        // Indexes the live list, so a component added by a hook is reached in the same walk.
        // Meeting one already woken does no harm, as the flags in WakeBehaviour and Enable stop a
        // repeat.
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy) return; // a hook deactivated it again
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) WakeBehaviour(b);
            else SafeActiveChanged(c, true);
        }
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            // Set before the call, so Awake runs once even if it throws or toggles its own object.
            b.awakeCalled = true;
            try { b.Awake(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: Awake"); }
            // Awake may have destroyed or deactivated its own object, and then OnEnable must not
            // follow.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.EnabledFlag) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.enabledInLifecycle || b.IsDestroyed) return;
        // Set before the hooks, so a nested Enable returns at once and a Disable from inside
        // OnEnable takes effect.
        b.enabledInLifecycle = true;
        SafeActiveChanged(b, true);
        try { b.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnEnable"); }
        // OnEnable may have disabled the behaviour again; going on would register it for updates
        // while it is off.
        if (!b.enabledInLifecycle) return;
        // Start is queued only once, even if the behaviour is switched off and on before the queue
        // runs.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
        // Comes before Start has run; the update callbacks check started for that reason.
        Register(b);
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledInLifecycle) return;
        // Cleared, and taken off the update lists, before OnDisable, so a second Disable from that
        // hook does nothing. The hook runs before the activation callback, the reverse of Enable.
        b.enabledInLifecycle = false;
        Unregister(b);
        try { b.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnDisable"); }
        SafeActiveChanged(b, false);
    }

    private void Deactivate(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                Disable(b);
                // Routines stop when the object is deactivated; clearing only the enabled flag
                // goes through Disable and leaves them running.
                host.Routines.StopAll(b);
            }
            else SafeActiveChanged(c, false);
        }
    }

    private static void SafeActiveChanged(Component c, bool active)
    {
        try { c.OnHierarchyActiveChanged(active); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on {c.name}: activation"); }
    }

    private void Register(Behaviour b)
    {
        var h = b.hooks;
        if ((h & HookSet.Update) != 0) UpdateCalls.Add(b);
        if ((h & HookSet.LateUpdate) != 0) LateUpdateCalls.Add(b);
        if ((h & HookSet.FixedUpdate) != 0) FixedUpdateCalls.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        // No need to check the hooks, since Remove ignores a behaviour that is not in the list.
        UpdateCalls.Remove(b);
        LateUpdateCalls.Remove(b);
        FixedUpdateCalls.Remove(b);
    }

    /// <summary>Runs Start for every behaviour that is live and has not started; new ones queued by
    /// those Starts run in the same pass.</summary>
    public void RunPendingStarts()
    {
        // Repeats until no Start queues another. If A's Start enables B, B lands in the emptied
        // queue and starts in the next round of this loop.
        while (pendingStarts.Count > 0)
        {
            startsRunning.Clear();
            startsRunning.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var b in startsRunning)
            {
                // Cleared before the checks, so a behaviour skipped for being inactive can be
                // queued again when it is next enabled.
                b.startQueued = false;
                if (b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
                // Set first, so a Start that throws is not tried again and updates still follow.
                b.started = true;
                try { b.Start(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: Start"); }
            }
        }
        startsRunning.Clear();
    }

    /// <summary>
    /// A static delegate kept in a field, so a pass allocates none; the int state is only a filler
    /// for ForEach.
    /// </summary>
    private static readonly Action<Behaviour, int> callUpdate = static (b, _) =>
    {
        // A behaviour enabled after the last RunPendingStarts is listed but not started, and waits
        // until that has run.
        if (!b.started) return;
        try { b.Update(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: Update"); }
    };

    private static readonly Action<Behaviour, int> callLateUpdate = static (b, _) =>
    {
        if (!b.started) return;
        try { b.LateUpdate(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: LateUpdate"); }
    };

    private static readonly Action<Behaviour, int> callFixedUpdate = static (b, _) =>
    {
        if (!b.started) return;
        try { b.FixedUpdate(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: FixedUpdate"); }
    };

    public void RunUpdate() => UpdateCalls.ForEach(0, callUpdate);

    public void RunLateUpdate() => LateUpdateCalls.ForEach(0, callLateUpdate);

    public void RunFixedUpdate() => FixedUpdateCalls.ForEach(0, callFixedUpdate);

    // ---- destruction ---------------------------------------------------------------------------

    // A destroy hook may destroy another tree at once, so each nesting level borrows its own buffers,
    // as activity changes do: destroying pooled objects in play allocates nothing.
    private readonly List<(List<GameObject> objects, List<Component> components)> destroyBuffers = new();
    /// <summary>
    /// Works as activityDepth does, for trees destroyed from inside destroy hooks.
    /// </summary>
    private int destroyDepth;

    /// <summary>Tears down one object tree: OnDisable of live behaviours, then OnDestroy of awakened ones,
    /// children before their parent's end.</summary>
    public void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (destroyDepth == destroyBuffers.Count) destroyBuffers.Add((new List<GameObject>(16), new List<Component>(32)));
        var (objects, components) = destroyBuffers[destroyDepth++];
        try
        {
            Hierarchy.CollectObjects(go, objects);
            // The whole tree is disabled before the first OnDestroy, so each OnDisable runs while
            // the components around it still exist.
            foreach (var o in objects)
                for (int i = 0; i < o.components.Count; i++)
                    if (o.components[i] is Behaviour b) Disable(b);
            // The components as they are now: a hook that adds or removes one does not upset the walk.
            foreach (var o in objects) components.AddRange(o.components);
            // The list is parents first, so OnDestroy on the root's components runs before that on
            // its children's.
            foreach (var c in components) FinishComponent(c);
            var parent = go.transform.parent;
            // Unlinks just the top object; the links inside the tree are left as they are.
            if (parent is not null) parent.RemoveChildInternal(go.transform);
            else go.sceneRef?.RemoveRootInternal(go);
            // Objects are marked only after the component hooks, so until then they do not compare
            // equal to null.
            foreach (var o in objects)
            {
                o.MarkDestroyed();
                o.activeInHierarchyCache = false;
                try { o.OnObjectDestroyed(); }
                catch (Exception ex) { Log.Exception(ex, $"{o.name}: destroy"); }
            }
        }
        finally
        {
            objects.Clear();
            components.Clear();
            destroyDepth--;
        }
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Log.Warning($"Lifecycle: a Transform cannot be destroyed on its own ({c.name}); destroy its object");
            return;
        }
        if (c is Behaviour b) Disable(b);
        UIModule.NoteChangeAt(c.transform);
        FinishComponent(c);
        // Removed after the hooks, so OnDisable and OnDestroy still run with the component in its
        // object's list.
        c.gameObject.RemoveComponentInstance(c);
    }

    /// <summary>
    /// Last steps shared by tree and single destruction: stop what could still call the component,
    /// run OnDestroy, then mark it.
    /// </summary>
    private void FinishComponent(Component c)
    {
        // A hook may already have destroyed this component on its own, while the caller's list
        // still holds it.
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Repeated after Disable, because a hook in between may have enabled the behaviour
            // again.
            Unregister(b);
            host.Routines.StopAll(b);
            // A null name cancels the owner's calls whatever their method.
            host.Invokes.Cancel(b, null);
            // A behaviour that never woke gets no OnDestroy, so that hook can count on Awake
            // having been called.
            if (b.awakeCalled)
            {
                try { b.OnDestroy(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnDestroy"); }
            }
        }
        else
        {
            // Other components do not pass through Disable, so they are told here that they are no
            // longer active.
            SafeActiveChanged(c, false);
        }
        try { c.OnComponentDestroyed(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on {c.name}: destroy"); }
        // Comes last: from here the component equals null under ==, which would confuse its own
        // hooks.
        c.MarkDestroyed();
    }
}
