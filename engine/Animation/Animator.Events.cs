namespace Digsite.Engine;

public sealed partial class Animator
{
    private readonly record struct Receiver(Component Component, NamedMethod Method);

    private sealed class Receivers
    {
        public int ComponentCount = -1;
        public readonly List<Receiver> List = new();
    }

    private readonly Dictionary<string, Receivers> receivers = new(StringComparer.Ordinal);
    private HashSet<string>? reportedEvents;   // made with the first event nobody receives

    /// <summary>
    /// Calls every event of the state's clip that lies in the window (from, to] of normalised time, in time
    /// order, including start itself on the state's first advance. A looping clip repeats its events on each
    /// pass the window covers, so a long frame neither skips nor repeats one: each fires exactly once per pass.
    /// Layers above 0 fire only while their weight is above 0; an event that turns its layer off silences the rest.
    /// </summary>
    private void FireEvents(int li, int si, double from, double to, bool inclusive)
    {
        if (to < from || (to == from && !inclusive)) return;
        if (li > 0 && layerWeights[li] <= 0f) return;
        var clip = EventClip(li, controller!.layers[li].states[si]);
        if (clip is null) return;
        var events = clip.SortedEvents;
        if (events.Length == 0) return;
        int gen = generation;
        float length = clip.Length;

        if (!clip.Loop)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double e = events[i].Time / length;
                if (InWindow(e, from, to, inclusive)) { Dispatch(clip, events[i]); if (Stopped(li, gen)) return; }
            }
            return;
        }
        for (double pass = Math.Max(0, Math.Floor(from)); pass <= Math.Floor(to); pass++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double e = pass + events[i].Time / length;
                if (InWindow(e, from, to, inclusive)) { Dispatch(clip, events[i]); if (Stopped(li, gen)) return; }
            }
        }
    }

    /// <summary>An event switched the animator off, or its own layer: the rest of the window stays silent.</summary>
    private bool Stopped(int li, int gen) => Interrupted(gen) || (li > 0 && layerWeights[li] <= 0f);

    private static bool InWindow(double e, double from, double to, bool inclusive) => (inclusive ? e >= from : e > from) && e <= to;

    private AnimationClip? EventClip(int li, AnimatorState state)
    {
        switch (state.Motion)
        {
            case ClipMotion cm: return cm.Clip;
            case BlendTree1D tree:
                tree.Weights(floats[treeParameter[li][state.Index]], out int a, out int b, out float wb);
                return tree.clips[wb > 0.5f ? b : a];
            default: return null;
        }
    }

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var list = ReceiversOf(e.Function);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Component.IsActiveAndEnabled) continue;
            Call(r, e);
            if (!IsActiveAndEnabled) return;
        }
        if (list.Count == 0 && (reportedEvents ??= new(StringComparer.Ordinal)).Add(e.Function))
            Log.Warning($"Animator on '{SceneObject.Name}': event '{e.Function}' of clip '{clip.Name}' has no receiver; no component on this object has such a method.");
    }

    private void Call(Receiver r, AnimationEvent e)
    {
        try
        {
            var m = r.Method;
            switch (m.Argument)
            {
                case CallArgument.None: m.Call(r.Component); break;
                case CallArgument.String: m.Call(r.Component, e.StringParameter); break;
                case CallArgument.Float: m.Call(r.Component, e.FloatParameter); break;
                case CallArgument.Int: m.Call(r.Component, e.IntParameter); break;
                default: m.Call(r.Component, e.ObjectParameter); break;
            }
        }
        catch (Exception ex) when (Scene.CatchComponentErrors)
        {
            Log.Error($"Animation event {e.Function} of {r.Component}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>The methods named <paramref name="function"/> on this object's components, refreshed when components come or go.</summary>
    private List<Receiver> ReceiversOf(string function)
    {
        if (!receivers.TryGetValue(function, out var entry))
        {
            entry = new Receivers();
            receivers[function] = entry;
        }
        var comps = SceneObject.Components;
        if (entry.ComponentCount == comps.Count && AllAlive(entry.List)) return entry.List;
        entry.List.Clear();
        entry.ComponentCount = comps.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var m = NamedMethods.Receiver(c.GetType(), function);
            if (m is not null) entry.List.Add(new Receiver(c, m));
        }
        return entry.List;
    }

    private static bool AllAlive(List<Receiver> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Component.IsDestroyed) return false;
        return true;
    }
}
