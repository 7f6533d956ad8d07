namespace Digsite.Engine;

// Destruction takes effect at the end of the frame: until then a destroyed object works as before.
public sealed partial class Scene
{
    private List<SceneObject> destroyQueue = new(), objectsDestroying = new();
    private List<Component> componentDestroyQueue = new(), componentsDestroying = new();
    private readonly List<(SceneObject? obj, Component? comp, double due)> delayedDestroys = new();
    // The objects of the subtree being destroyed; hooks that destroy more only queue it, so one list serves.
    private readonly List<SceneObject> subtree = new();
    // Creation order of the earliest object destroyed since Objects was last tidied.
    private int firstDestroyedOrder = int.MaxValue;

    /// <summary>
    /// Destroys the object and its children at the end of this frame, or at the end of the first frame
    /// <paramref name="delay"/> seconds from now. Until then the object works as before.
    /// </summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (!target.Exists()) return;
        if (delay > 0f || float.IsNaN(delay)) delayedDestroys.Add((target, null, Time.DueIn(delay, "Destroying", target!.Name)));
        else destroyQueue.Add(target!);
    }

    /// <summary>Removes one component at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(Component? target, float delay = 0f)
    {
        if (!target.Exists() || target!.destroyQueued) return;
        if (delay > 0f || float.IsNaN(delay))
        {
            delayedDestroys.Add((null, target, Time.DueIn(delay, "Destroying", target)));
            return;
        }
        target.destroyQueued = true;
        componentDestroyQueue.Add(target);
    }

    private void RunDestruction()
    {
        if (delayedDestroys.Count > 0) CollectDueDestroys();
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0) return;
        // OnDestroy hooks may destroy more; keep going until nothing is left.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                (componentDestroyQueue, componentsDestroying) = (componentsDestroying, componentDestroyQueue);
                foreach (var c in componentsDestroying) Lifecycle.DestroyComponent(c);
                componentsDestroying.Clear();
            }
            if (destroyQueue.Count > 0)
            {
                (destroyQueue, objectsDestroying) = (objectsDestroying, destroyQueue);
                foreach (var o in objectsDestroying) DestroyNow(o);
                objectsDestroying.Clear();
            }
        }
        RemoveDestroyed();
    }

    /// <summary>
    /// Takes the objects destroyed this frame out of <see cref="Objects"/>. The list is in creation order, so
    /// the earliest of them is found by halving and only the objects after it are moved up: most that go
    /// (thrown clods, spent effects, the fallen) are among the newest.
    /// </summary>
    private void RemoveDestroyed()
    {
        if (firstDestroyedOrder == int.MaxValue) return;
        int lo = 0, hi = objects.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (objects[mid].order < firstDestroyedOrder) lo = mid + 1;
            else hi = mid;
        }
        firstDestroyedOrder = int.MaxValue;
        int write = lo;
        for (int i = lo; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed) objects[write++] = o;
        }
        objects.RemoveRange(write, objects.Count - write);
    }

    /// <summary>Moves the delayed destructions that are due into this frame's queues, in the order they were asked for.</summary>
    private void CollectDueDestroys()
    {
        int write = 0;
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            var d = delayedDestroys[i];
            if (!Time.FrameReached(d.due)) { delayedDestroys[write++] = d; continue; }
            if (d.obj is not null) destroyQueue.Add(d.obj);
            else if (d.comp.Exists() && !d.comp!.destroyQueued)
            {
                d.comp.destroyQueued = true;
                componentDestroyQueue.Add(d.comp);
            }
        }
        delayedDestroys.RemoveRange(write, delayedDestroys.Count - write);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = subtree;
        all.Clear();
        Collect(o, all);
        if (o.ActiveInHierarchy) Lifecycle.Deactivate(o);
        // By index: an OnDestroy may still add a component, which then goes in the same pass.
        foreach (var x in all)
            for (int i = 0; i < x.Components.Count; i++) Lifecycle.DestroyComponent(x.Components[i], detach: false);
        o.Transform.DetachFromParent();
        foreach (var x in all)
        {
            x.IsDestroyed = true;
            if (x.order < firstDestroyedOrder) firstDestroyedOrder = x.order;
        }
        all.Clear();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }
}
