namespace Digsite.Engine;

public sealed partial class Animator
{
    /// <summary>Where one layer's state machine stands. Times are normalised: 1 is one pass of the state's motion.</summary>
    private struct LayerState
    {
        public int Current;
        public double Time;
        public bool Entered; // false until the state's first advance, whose window includes its start
        public int Next;     // -1 when no cross-fade runs
        public double NextTime;
        public bool NextEntered;
        public float FadeElapsed, FadeDuration;
    }

    private LayerState[] layers = [];

    // ---- read-outs ----

    /// <summary>Name of the state layer <paramref name="layer"/> is in (the source while a cross-fade runs).</summary>
    private bool HasStateMachine(int layer) => controller is not null && CheckLayer(layer) && controller.Layers[layer].States.Count > 0;

    public string? GetCurrentStateName(int layer) => HasStateMachine(layer) ? controller!.Layers[layer].States[layers[layer].Current].Name : null;

    /// <summary>Name of the state a running cross-fade leads to, or null.</summary>
    public string? GetNextStateName(int layer) =>
        HasStateMachine(layer) && layers[layer].Next >= 0 ? controller!.Layers[layer].States[layers[layer].Next].Name : null;

    public bool IsInTransition(int layer) => HasStateMachine(layer) && layers[layer].Next >= 0;

    /// <summary>Normalised time of the current state: the integer part counts finished passes.</summary>
    public float GetNormalizedTime(int layer) => HasStateMachine(layer) ? (float)layers[layer].Time : 0f;

    /// <summary>Jumps layer <paramref name="layer"/> to state <paramref name="stateName"/> at its start, without a cross-fade.</summary>
    public void Play(string stateName, int layer = 0)
    {
        if (!HasStateMachine(layer)) return;
        var state = controller!.Layers[layer].FindState(stateName);
        if (state is null)
        {
            if ((reportedNames ??= new(StringComparer.Ordinal)).Add(stateName)) Log.Error($"Animator on '{SceneObject?.Name}': layer {layer} has no state '{stateName}'.");
            return;
        }
        layers[layer] = new LayerState { Current = state.Index, Next = -1 };
    }

    private void ResetLayers()
    {
        int n = controller?.Layers.Count ?? 0;
        layers = new LayerState[n];
        for (int i = 0; i < n; i++) layers[i] = new LayerState { Current = 0, Next = -1 };
    }

    // ---- stepping ----

    private void UpdateLayer(int li, float dt)
    {
        var def = controller!.layers[li];
        if (def.states.Count == 0) return;
        ref var L = ref layers[li];
        int gen = generation;

        if (L.Next >= 0)
        {
            AdvanceFade(li, dt);
            return;
        }

        var current = def.states[L.Current];
        double dn = dt * current.Speed / StateLength(li, current);
        if (PickTransition(def, current, L.Time, dn, !L.Entered, out var chosen, out double at))
        {
            // The source plays up to the moment of the transition, the rest of the frame belongs to the fade.
            float before = dn > 0 ? (float)(at / dn * dt) : 0f;
            AdvanceCurrent(li, before, dn > 0 ? at : 0);
            if (Interrupted(gen)) return;
            ConsumeTriggers(chosen!);
            ref var L2 = ref layers[li];
            if (chosen!.Duration <= 0f)
            {
                L2.Current = chosen.Target.Index;
                L2.Time = 0;
                L2.Entered = false;
                float rest = dt - before;
                var target = def.states[L2.Current];
                AdvanceCurrent(li, rest, rest * target.Speed / StateLength(li, target));
            }
            else
            {
                L2.Next = chosen.Target.Index;
                L2.NextTime = 0;
                L2.NextEntered = false;
                L2.FadeElapsed = 0;
                L2.FadeDuration = chosen.Duration;
                AdvanceFade(li, dt - before);
            }
            return;
        }
        AdvanceCurrent(li, dt, dn);
    }

    private void AdvanceCurrent(int li, float dt, double dn)
    {
        ref var L = ref layers[li];
        double from = L.Time;
        bool inclusive = !L.Entered;
        L.Time += dn;
        L.Entered = true;
        FireEvents(li, L.Current, from, L.Time, inclusive);
    }

    private void AdvanceFade(int li, float dt)
    {
        var def = controller!.layers[li];
        int gen = generation;
        ref var L = ref layers[li];
        var cur = def.states[L.Current];
        var next = def.states[L.Next];
        double from = L.Time, nextFrom = L.NextTime;
        bool inclusive = !L.Entered, nextInclusive = !L.NextEntered;
        L.Time += dt * cur.Speed / StateLength(li, cur);
        L.NextTime += dt * next.Speed / StateLength(li, next);
        L.Entered = L.NextEntered = true;
        L.FadeElapsed += dt;
        int curIndex = L.Current, nextIndex = L.Next;
        double curTo = L.Time, nextTo = L.NextTime;
        // The outgoing state still sounds its events while it fades.
        FireEvents(li, curIndex, from, curTo, inclusive);
        if (Interrupted(gen)) return;
        FireEvents(li, nextIndex, nextFrom, nextTo, nextInclusive);
        if (Interrupted(gen)) return;
        ref var L2 = ref layers[li];
        if (L2.Next >= 0 && L2.FadeElapsed >= L2.FadeDuration - 1e-6f)
        {
            L2.Current = L2.Next;
            L2.Time = L2.NextTime;
            L2.Entered = L2.NextEntered;
            L2.Next = -1;
        }
    }

    /// <summary>
    /// The first transition (Any State's first, then the current state's, each in the order added) whose
    /// conditions hold and whose exit time, if any, falls in this frame's window (from, from + dn].
    /// <paramref name="at"/> is how far into the window, in normalised time, it fires.
    /// </summary>
    private bool PickTransition(AnimatorLayer def, AnimatorState current, double from, double dn, bool inclusive,
        out AnimatorTransition? chosen, out double at)
    {
        var any = def.AnyState.transitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Target == current && !t.CanTransitionToSelf) continue;
            if (Fires(t, current, from, dn, inclusive, out at)) { chosen = t; return true; }
        }
        var own = current.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Fires(own[i], current, from, dn, inclusive, out at)) { chosen = own[i]; return true; }
        }
        chosen = null;
        at = 0;
        return false;
    }

    private bool Fires(AnimatorTransition t, AnimatorState current, double from, double dn, bool inclusive, out double at)
    {
        at = 0;
        if (!ConditionsHold(t)) return false;
        if (t.ExitTime is not float exit) return true;
        double to = from + dn;
        bool loops = t.Source.Index >= 0 && StateLoops(current);
        if (!loops)
        {
            if (exit <= from) return true; // already past: a one-shot state waits at its end for the conditions
            if (exit <= to) { at = exit - from; return true; }
            return false;
        }
        // A looping state offers the exit once per pass: at exit, exit + 1, exit + 2, ...
        double k = Math.Max(0, Math.Ceiling(from - exit));
        double point = exit + k;
        if (point == from && !inclusive) point += 1;
        if (point <= to) { at = point - from; return true; }
        return false;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(t.conditions);
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => bools[c.Parameter],
                ConditionMode.IfNot => !bools[c.Parameter],
                ConditionMode.Greater => c.Type == AnimatorParameterType.Float ? floats[c.Parameter] > c.Threshold : ints[c.Parameter] > c.Threshold,
                ConditionMode.Less => c.Type == AnimatorParameterType.Float ? floats[c.Parameter] < c.Threshold : ints[c.Parameter] < c.Threshold,
                ConditionMode.Equals => ints[c.Parameter] == (int)c.Threshold,
                ConditionMode.NotEqual => ints[c.Parameter] != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Type == AnimatorParameterType.Trigger) bools[conds[i].Parameter] = false;
    }

    /// <summary>Seconds of one pass of a state's motion as it stands now (a blend tree mixes its neighbours' lengths).</summary>
    private float StateLength(int li, AnimatorState state)
    {
        switch (state.Motion)
        {
            case ClipMotion cm: return cm.Clip.Length;
            case BlendTree1D tree:
                tree.Weights(floats[treeParameter[li][state.Index]], out int a, out int b, out float wb);
                return tree.clips[a].Length * (1 - wb) + tree.clips[b].Length * wb;
            default: return 1f; // an empty state still counts time, for exit times
        }
    }

    private static bool StateLoops(AnimatorState state) => state.Motion switch
    {
        ClipMotion cm => cm.Clip.Loop,
        BlendTree1D tree => tree.clips[0].Loop,
        _ => false,
    };
}
