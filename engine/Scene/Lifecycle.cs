namespace Digsite.Engine;

/// <summary>
/// Runs component hooks in a fixed order and keeps the per-frame and per-step tick lists.
/// Components enter the tick lists after <see cref="Component.OnStart"/>; removal leaves a hole
/// that is compacted after the pass, so hooks may add or destroy components while a list runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Scene scene;
    private int batchDepth;
    private List<Component> batch = new();
    private List<Component> pendingStarts = new();
    private List<Component> startsRunning = new();
    private readonly TickList update = new(HookMask.Update), step = new(HookMask.PhysicsStep), late = new(HookMask.LateUpdate);
    private List<Component> scratch = new();
    // Lists lent to one pass over components: its hooks may activate, deactivate or end a batch again, so
    // each pass has its own; a copy per pass was an array for every clod destroyed and every object switched.
    private readonly Stack<List<Component>> spareLists = new();

    private static readonly Action<Component> callCreate = static c => c.OnCreate();
    private static readonly Action<Component> callEnable = static c => c.OnEnable();
    private static readonly Action<Component> callDisable = static c => c.OnDisable();
    private static readonly Action<Component> callStart = static c => c.OnStart();
    private static readonly Action<Component> callDestroy = static c => c.OnDestroy();

    public Lifecycle(Scene scene) => this.scene = scene;

    public int TickedCount => update.Count + step.Count + late.Count;

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        var list = Take(ref batch);
        try { Bring(list); }
        finally { GiveBack(list); }
    }

    /// <summary>The list in <paramref name="field"/>, for one pass; the field gets an empty spare in its place.</summary>
    private List<Component> Take(ref List<Component> field)
    {
        var list = field;
        field = spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();
        return list;
    }

    private void GiveBack(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    public void ComponentAdded(Component c)
    {
        LiveCount++;
        if (batchDepth > 0) { batch.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Bring(c);
    }

    /// <summary>Creation hooks for those not yet created, then enable hooks, then queue the starts.</summary>
    private void Bring(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.created || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.created = true;
            scene.Guard(c, callCreate, "OnCreate");
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.created || c.enableNotified || !c.IsActiveAndEnabled) continue;
            NotifyEnable(c);
            QueueStart(c);
        }
    }

    /// <summary>The same for one component, without a list: a death switches hundreds on one by one.</summary>
    private void Bring(Component c)
    {
        if (!c.created && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.created = true;
            scene.Guard(c, callCreate, "OnCreate");
        }
        if (!c.created || c.enableNotified || !c.IsActiveAndEnabled) return;
        NotifyEnable(c);
        QueueStart(c);
    }

    /// <summary>Components attached and not yet destroyed, for the stats overlay.</summary>
    public int LiveCount { get; private set; }

    public void Activate(SceneObject root)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch, includeInactive: false);
        if (batchDepth > 0)
        {
            batch.AddRange(scratch);
            scratch.Clear();
            return;
        }
        var list = Take(ref scratch);
        try { Bring(list); }
        finally { GiveBack(list); }
    }

    public void Deactivate(SceneObject root)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch, includeInactive: true);
        var list = Take(ref scratch);
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].enableNotified) NotifyDisable(list[i]);
            // Routines belong to active objects; deactivation ends them.
            for (int i = 0; i < list.Count; i++) scene.Routines.StopAll(list[i]);
        }
        finally { GiveBack(list); }
    }

    public void EnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (batchDepth > 0) batch.Add(c); // brought in with the rest when the batch ends
            else if (c.SceneObject.ActiveInHierarchy) Bring(c);
        }
        else if (c.enableNotified) NotifyDisable(c);
    }

    // The enabled flag the scene's component lists follow; set before the hook, so a hook that switches the
    // component straight back off leaves the lists right.
    private void NotifyEnable(Component c)
    {
        c.enableNotified = true;
        scene.ComponentEnabled(c);
        scene.Guard(c, callEnable, "OnEnable");
    }

    private void NotifyDisable(Component c)
    {
        c.enableNotified = false;
        scene.ComponentDisabled(c);
        scene.Guard(c, callDisable, "OnDisable");
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStarts.Add(c);
    }

    public void RunPendingStarts()
    {
        // Starts may create components whose starts run in the same pass.
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsRunning) = (startsRunning, pendingStarts);
            for (int i = 0; i < startsRunning.Count; i++)
            {
                var c = startsRunning[i];
                c.startQueued = false;
                // A component disabled meanwhile is queued again when it is next enabled.
                if (c.started || !c.IsActiveAndEnabled) continue;
                c.started = true;
                scene.Guard(c, callStart, "OnStart");
                if (c.IsDestroyed) continue;
                if ((c.hooks & HookMask.Update) != 0) update.Add(c);
                if ((c.hooks & HookMask.PhysicsStep) != 0) step.Add(c);
                if ((c.hooks & HookMask.LateUpdate) != 0) late.Add(c);
            }
            startsRunning.Clear();
        }
    }

    public void Tick(HookMask which)
    {
        var (list, name) = which switch
        {
            HookMask.Update => (update, "OnUpdate"),
            HookMask.PhysicsStep => (step, "OnPhysicsStep"),
            _ => (late, "OnLateUpdate"),
        };
        list.Run(scene, name);
    }

    public void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.enableNotified) NotifyDisable(c);
        if (c.created) scene.Guard(c, callDestroy, "OnDestroy");
        c.IsDestroyed = true;
        c.SceneObject.TouchHierarchy();
        LiveCount--;
        scene.Routines.StopAll(c);
        scene.DelayedCalls.CancelAll(c);
        update.Remove(c);
        step.Remove(c);
        late.Remove(c);
        if (detach) c.SceneObject.RemoveComponentEntry(c);
    }

    /// <summary>
    /// Components ticked by one hook, in start order. Each component remembers its slot, so removal
    /// is constant time; it leaves a hole that is compacted after the running pass.
    /// </summary>
    private sealed class TickList(HookMask kind)
    {
        private readonly List<Component?> items = new();
        private int holes;
        private bool running;

        public int Count => items.Count - holes;

        private ref int Slot(Component c)
        {
            if (kind == HookMask.Update) return ref c.updateSlot;
            if (kind == HookMask.PhysicsStep) return ref c.stepSlot;
            return ref c.lateSlot;
        }

        public void Add(Component c)
        {
            Slot(c) = items.Count;
            items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref Slot(c);
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
            if (!running) Compact();
        }

        public void Run(Scene scene, string name)
        {
            running = true;
            try
            {
                int n = items.Count; // components added during the pass wait for the next one
                if (!scene.CatchComponentErrors)
                {
                    RunFrom(0, n);
                    return;
                }
                // One guard round the whole pass rather than one per component: a hook that throws is logged
                // and the pass goes on with the next component, as if each call had its own.
                for (int i = 0; i < n;)
                {
                    try
                    {
                        RunFrom(i, n);
                        i = n;
                    }
                    catch (Exception e)
                    {
                        Log.Error($"{name} of {items[at]}: {e.GetType().Name}: {e.Message}");
                        i = at + 1;
                    }
                }
            }
            finally
            {
                running = false;
                if (holes > 0) Compact();
            }
        }

        // The slot being called, for the guard to name the component that threw.
        private int at;

        // A direct virtual call per component, no delegate.
        private void RunFrom(int i, int n)
        {
            for (; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.IsActiveAndEnabled) continue;
                at = i;
                if (kind == HookMask.Update) c.OnUpdate();
                else if (kind == HookMask.PhysicsStep) c.OnPhysicsStep();
                else c.OnLateUpdate();
            }
        }

        private void Compact()
        {
            int write = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c is null) continue;
                Slot(c) = write;
                items[write++] = c;
            }
            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }
    }
}
