namespace Digsite.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, int Index);

/// <summary>
/// The set-up an <see cref="Animator"/> plays: named parameters, and layers each with its own state machine.
/// Build it once in code and share it between rigs; every animator keeps its own parameter values,
/// states and times. Layer 0 always plays at full weight; higher layers blend over it by their weight.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, AnimatorParameter> byName = new(StringComparer.Ordinal);
    // The animator reads these lists directly: through the read-only interfaces every count and item in its
    // per-frame walk was an interface call.
    internal readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    // What the last animator bound to this controller worked out (see AnimatorTables).
    internal AnimatorTables? sharedTables;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorController AddFloat(string name) => Add(name, AnimatorParameterType.Float);
    public AnimatorController AddInt(string name) => Add(name, AnimatorParameterType.Int);
    public AnimatorController AddBool(string name) => Add(name, AnimatorParameterType.Bool);
    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger);

    public bool TryGetParameter(string name, out AnimatorParameter parameter) => byName.TryGetValue(name, out parameter!);

    /// <summary>
    /// Adds a layer. <paramref name="defaultWeight"/> is its weight when an animator starts (layer 0 ignores it);
    /// a <paramref name="mask"/> limits the layer to some bones, otherwise it covers the bones its clips animate.
    /// </summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, AvatarMask? mask = null)
    {
        var layer = new AnimatorLayer(this, name, layers.Count, Math.Clamp(defaultWeight, 0f, 1f), mask);
        layers.Add(layer);
        return layer;
    }

    private AnimatorController Add(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, parameters.Count);
        parameters.Add(p);
        byName[name] = p;
        return this;
    }

    internal AnimatorParameter Require(string name, AnimatorParameterType type, string user)
    {
        if (!byName.TryGetValue(name, out var p))
            throw new ArgumentException($"{user} in controller '{Name}' uses parameter '{name}', which the controller does not define.", nameof(name));
        if (p.Type != type)
            throw new ArgumentException($"{user} in controller '{Name}' uses '{name}' as {type}, but it is {p.Type}.", nameof(name));
        return p;
    }

    public override string ToString() => $"Controller {Name}";
}

/// <summary>Bones a layer may touch, by name.</summary>
public sealed class AvatarMask
{
    private readonly HashSet<string> bones;

    public AvatarMask(string name, params string[] bones)
    {
        Name = name;
        this.bones = new HashSet<string>(bones, StringComparer.Ordinal);
    }

    public string Name { get; }
    public bool Includes(string bone) => bones.Contains(bone);
    public IReadOnlyCollection<string> Bones => bones;
}

/// <summary>One layer: a weight, an optional mask and a state machine whose first state is the default.</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> states = new();

    internal AnimatorLayer(AnimatorController controller, string name, int index, float defaultWeight, AvatarMask? mask)
    {
        Controller = controller;
        Name = name;
        Index = index;
        DefaultWeight = defaultWeight;
        Mask = mask;
        AnyState = new AnimatorState(this, "Any State", null, -1);
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    public AvatarMask? Mask { get; }
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions from here are checked before the current state's own, from whatever state the layer is in.</summary>
    public AnimatorState AnyState { get; }

    public AnimatorState DefaultState => states.Count > 0 ? states[0] : throw new InvalidOperationException($"Layer '{Name}' of controller '{Controller.Name}' has no states.");

    /// <summary>Adds a state playing <paramref name="motion"/>; a state without one shows nothing (the layer lets lower layers through).</summary>
    public AnimatorState AddState(string name, Motion? motion = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var s in states)
            if (s.Name == name) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        if (motion is BlendTree1D tree) Controller.Require(tree.Parameter, AnimatorParameterType.Float, $"Blend tree of state '{name}'");
        var state = new AnimatorState(this, name, motion, states.Count) { Speed = speed };
        states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>A node of a layer's state machine.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, Motion? motion, int index)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
        Index = index;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public Motion? Motion { get; }
    public int Index { get; }

    /// <summary>Playback rate; 2 plays the motion twice as fast.</summary>
    public float Speed { get; init; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>
    /// A transition to <paramref name="target"/> that cross-fades over <paramref name="duration"/> seconds.
    /// Add conditions and an exit time on the result; with neither it fires at once.
    /// </summary>
    public AnimatorTransition To(AnimatorState target, float duration = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Layer != Layer) throw new ArgumentException($"State '{target.Name}' belongs to layer '{target.Layer.Name}', not '{Layer.Name}'.", nameof(target));
        if (target.Index < 0) throw new ArgumentException("Any State cannot be a transition's target.", nameof(target));
        if (!float.IsFinite(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Transition {Name} -> {target.Name} needs a duration of 0 s or more.");
        var t = new AnimatorTransition(this, target, duration);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => $"{Layer.Name}.{Name}";
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(int Parameter, AnimatorParameterType Type, ConditionMode Mode, float Threshold);

/// <summary>
/// A way out of a state. It fires when every condition holds and, with an exit time, when the source state's
/// normalised time reaches that exit time (once per pass for a looping state). Trigger conditions are consumed
/// when the transition fires. A running cross-fade is not interrupted: other transitions wait until it ends.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState source, AnimatorState target, float duration)
    {
        Source = source;
        Target = target;
        Duration = duration;
    }

    public AnimatorState Source { get; }
    public AnimatorState Target { get; }
    public float Duration { get; }

    /// <summary>Normalised time of the source state at which the transition may fire, or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For Any State transitions: whether it may restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    private AnimatorController Controller => Source.Layer.Controller;
    private string What => $"Transition {Source.Name} -> {Target.Name}";

    public AnimatorTransition WhenTrigger(string trigger)
    {
        var p = Controller.Require(trigger, AnimatorParameterType.Trigger, What);
        conditions.Add(new(p.Index, p.Type, ConditionMode.If, 0));
        return this;
    }

    public AnimatorTransition WhenBool(string name, bool value)
    {
        var p = Controller.Require(name, AnimatorParameterType.Bool, What);
        conditions.Add(new(p.Index, p.Type, value ? ConditionMode.If : ConditionMode.IfNot, 0));
        return this;
    }

    public AnimatorTransition WhenInt(string name, ConditionMode mode, int value)
    {
        if (mode is ConditionMode.If or ConditionMode.IfNot) throw new ArgumentException($"{What}: an integer condition compares, it cannot be If/IfNot.", nameof(mode));
        var p = Controller.Require(name, AnimatorParameterType.Int, What);
        conditions.Add(new(p.Index, p.Type, mode, value));
        return this;
    }

    public AnimatorTransition WhenFloat(string name, ConditionMode mode, float value)
    {
        if (mode is not (ConditionMode.Greater or ConditionMode.Less)) throw new ArgumentException($"{What}: a float condition is Greater or Less.", nameof(mode));
        var p = Controller.Require(name, AnimatorParameterType.Float, What);
        conditions.Add(new(p.Index, p.Type, mode, value));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"{What}: exit time must be 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    public override string ToString() => What;
}

/// <summary>What a state plays: a clip or a blend of clips.</summary>
public abstract class Motion
{
    /// <summary>Every clip this motion may sample.</summary>
    public abstract IReadOnlyList<AnimationClip> Clips { get; }

    public static implicit operator Motion(AnimationClip clip) => new ClipMotion(clip);
}

public sealed class ClipMotion : Motion
{
    private readonly AnimationClip[] clips;
    public ClipMotion(AnimationClip clip) => clips = [clip ?? throw new ArgumentNullException(nameof(clip))];
    public AnimationClip Clip => clips[0];
    public override IReadOnlyList<AnimationClip> Clips => clips;
}

/// <summary>
/// Blends clips by one float parameter: each clip sits at a threshold and a value between two thresholds mixes
/// the two neighbours. All clips run at one shared normalised time, so a walk and a run keep their feet in step.
/// Events come from the heaviest clip only.
/// </summary>
public sealed class BlendTree1D : Motion
{
    internal readonly AnimationClip[] clips;

    public BlendTree1D(string parameter, params (float threshold, AnimationClip clip)[] children)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (children.Length == 0) throw new ArgumentException($"Blend tree on '{parameter}' needs at least one clip.", nameof(children));
        Parameter = parameter;
        Thresholds = new float[children.Length];
        clips = new AnimationClip[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            if (i > 0 && children[i].threshold <= children[i - 1].threshold)
                throw new ArgumentException($"Blend tree on '{parameter}': thresholds must rise ({children[i - 1].threshold} then {children[i].threshold}).", nameof(children));
            Thresholds[i] = children[i].threshold;
            clips[i] = children[i].clip ?? throw new ArgumentNullException(nameof(children));
        }
    }

    public string Parameter { get; }
    public float[] Thresholds { get; }
    public override IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>The two neighbours around <paramref name="value"/> and the weight of the second.</summary>
    internal void Weights(float value, out int a, out int b, out float wb)
    {
        var th = Thresholds;
        int n = th.Length;
        if (n == 1 || !(value > th[0])) { a = b = 0; wb = 0; return; } // NaN lands on the first clip
        if (value >= th[n - 1]) { a = b = n - 1; wb = 0; return; }
        int i = 1;
        while (th[i] < value) i++;
        a = i - 1;
        b = i;
        wb = (value - th[a]) / (th[b] - th[a]);
    }
}
