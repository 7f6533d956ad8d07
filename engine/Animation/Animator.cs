namespace Digsite.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: named float, integer, bool and
/// trigger parameters drive each layer's state machine, layers blend by weight, and clip events call methods
/// by name on the components of this object. It runs after the frame's game code (late update), so values set
/// in this frame's physics steps and frame hooks take effect at once; time is the frame time, never a frame count.
/// A disabled animator leaves the bones where they are and fires nothing: a ragdoll takes over from there.
/// Setting a parameter or layer the controller lacks is a set-up error, logged once per name, never thrown.
/// Without a controller it only stores values by name and moves nothing.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private float[] layerWeights = [1f, 0f, 0f, 0f];
    // Without a controller the animator keeps values by name, so behaviour code runs and can be tested bare.
    private Dictionary<string, float>? looseFloats;
    private Dictionary<string, int>? looseInts;
    private Dictionary<string, bool>? looseBools;
    // Made with the first warning: a rig that is set up right never needs them.
    private HashSet<string>? reportedNames;
    private HashSet<int>? reportedLayers;
    private int generation;

    /// <summary>
    /// The set-up to play. Setting it resets parameters to their defaults, layers to their default weights and
    /// every layer to its default state; the bones are bound again on the next update.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // A pose still to be written belongs to the old set-up.
            if (deferred.Pending) Realize();
            controller = value;
            generation++;
            int n = value?.Parameters.Count ?? 0;
            floats = new float[n];
            ints = new int[n];
            bools = new bool[n];
            layerWeights = value is null ? [1f, 0f, 0f, 0f] : new float[value.Layers.Count];
            for (int i = 0; value is not null && i < layerWeights.Length; i++) layerWeights[i] = i == 0 ? 1f : value.Layers[i].DefaultWeight;
            ResetLayers();
            Unbind();
        }
    }

    /// <summary>Multiplies the frame time for this animator; 0 pauses it while the pose stays applied.</summary>
    public float Speed { get; set; } = 1f;

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        if (controller is null) { (looseFloats ??= new())[name] = value; return; }
        if (Resolve(name, AnimatorParameterType.Float, out int i)) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        if (controller is null) return looseFloats?.GetValueOrDefault(name) ?? 0f;
        return Resolve(name, AnimatorParameterType.Float, out int i) ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        if (controller is null) { (looseInts ??= new())[name] = value; return; }
        if (Resolve(name, AnimatorParameterType.Int, out int i)) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        if (controller is null) return looseInts?.GetValueOrDefault(name) ?? 0;
        return Resolve(name, AnimatorParameterType.Int, out int i) ? ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        if (controller is null) { (looseBools ??= new())[name] = value; return; }
        if (Resolve(name, AnimatorParameterType.Bool, out int i)) bools[i] = value;
    }

    public bool GetBool(string name)
    {
        if (controller is null) return looseBools?.GetValueOrDefault(name) ?? false;
        return Resolve(name, AnimatorParameterType.Bool, out int i) && bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that uses it fires, which clears it.</summary>
    public void SetTrigger(string name)
    {
        if (controller is null) { (looseBools ??= new())["trigger:" + name] = true; return; }
        if (Resolve(name, AnimatorParameterType.Trigger, out int i)) bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (controller is null) { looseBools?.Remove("trigger:" + name); return; }
        if (Resolve(name, AnimatorParameterType.Trigger, out int i)) bools[i] = false;
    }

    public bool IsTriggerSet(string name)
    {
        if (controller is null) return looseBools?.GetValueOrDefault("trigger:" + name) ?? false;
        return Resolve(name, AnimatorParameterType.Trigger, out int i) && bools[i];
    }

    // ---- layers ----

    public int LayerCount => layerWeights.Length;

    /// <summary>Weight of layer <paramref name="layer"/>, clamped to [0, 1]. Layer 0 stores it but always plays in full.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!CheckLayer(layer)) return;
        if (float.IsNaN(weight))
        {
            Log.Error($"Animator on '{SceneObject?.Name}': layer {layer} weight NaN ignored.");
            return;
        }
        layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => CheckLayer(layer) ? layerWeights[layer] : 0f;

    private bool CheckLayer(int layer)
    {
        if ((uint)layer < (uint)layerWeights.Length) return true;
        if ((reportedLayers ??= new()).Add(layer))
            Log.Error($"Animator on '{SceneObject?.Name}': {(controller is null ? "no controller" : $"controller '{controller.Name}'")} has no layer {layer}.");
        return false;
    }

    private bool Resolve(string name, AnimatorParameterType type, out int index)
    {
        index = -1;
        if (controller is null) return false;
        if (controller.TryGetParameter(name, out var p))
        {
            if (p.Type == type) { index = p.Index; return true; }
            if ((reportedNames ??= new(StringComparer.Ordinal)).Add(name))
                Log.Error($"Animator on '{SceneObject?.Name}': parameter '{name}' of controller '{controller.Name}' is {p.Type}, not {type}; ignored.");
            return false;
        }
        if ((reportedNames ??= new(StringComparer.Ordinal)).Add(name))
            Log.Error($"Animator on '{SceneObject?.Name}': controller '{controller.Name}' has no parameter '{name}'; ignored.");
        return false;
    }

    // ---- loop ----

    protected internal override void OnStart() => EnsureBound();

    protected internal override void OnLateUpdate() => Advance(Time.FrameTime);

    /// <summary>Advances every layer by <paramref name="dt"/> seconds, fires due events and sets the pose (written when first looked at).</summary>
    internal void Advance(float dt)
    {
        if (controller is null || controller.layers.Count == 0) return;
        EnsureBound();
        dt *= Speed;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        int gen = generation;
        for (int i = 0; i < layers.Length; i++)
        {
            UpdateLayer(i, dt);
            if (Interrupted(gen)) return;
        }
        Defer();
    }

    /// <summary>True once an event callback disabled or destroyed this animator or swapped its controller.</summary>
    private bool Interrupted(int gen) => gen != generation || !IsActiveAndEnabled;
}
