using System.Collections;

namespace Digsite.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override only the hooks a component needs: the scene
/// ticks a component every frame or physics step only when its type overrides that hook.
/// Order for one creation batch: every <see cref="OnCreate"/>, then every <see cref="OnEnable"/>;
/// <see cref="OnStart"/> runs before the component's first physics step or frame, whichever comes first.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public SceneTime Time => SceneObject.Scene.Time;
    public InputState Input => SceneObject.Scene.Input;
    public GameRandom Random => SceneObject.Scene.Random;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    // Lifecycle bookkeeping owned by the scene's lifecycle.
    internal bool created, started, startQueued, enableNotified, destroyQueued, hasRoutines;
    internal HookMask hooks;
    internal int updateSlot = -1, stepSlot = -1, lateSlot = -1;

    /// <summary>Own enabled flag; a disabled component gets no hooks, contacts or events.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            // Set before attaching (in an AddComponent setup), the flag simply takes effect on attach.
            SceneObject?.Scene.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        hooks = HookMaskCache.Get(GetType());
        OnAttached();
    }

    /// <summary>Runs when the component joins its object, before any hook; engine components read their surroundings here.</summary>
    internal virtual void OnAttached() { }

    // Hooks.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroy() { }

    // Contact reports from the physics world.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionLeave(Collision collision) { }

    // Look-ups.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // Routines and delayed calls.
    /// <summary>Starts a routine; its first pass runs at once. It ends when this component is destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>
    /// Calls this component's own parameterless method <paramref name="methodName"/> after
    /// <paramref name="delay"/> seconds. An unknown name throws here, not when the call is due.
    /// </summary>
    public void Invoke(string methodName, float delay) => Scene.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Scene.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Scene.DelayedCalls.IsPending(this, methodName);

    // Creation and destruction.
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject? target, float delay = 0f) => Scene.Destroy(target, delay);
    public void Destroy(Component? target, float delay = 0f) => Scene.Destroy(target, delay);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "(unattached)"}";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    LateUpdate = 4,
    // Contact reports: a report skips the components that would only run the empty base method.
    Trigger = 8,
    Collision = 16,
}

internal static class HookMaskCache
{
    private static readonly Dictionary<Type, HookMask> cache = new();

    public static HookMask Get(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.OnUpdate))) mask |= HookMask.Update;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
            if (Overrides(type, nameof(Component.OnLateUpdate))) mask |= HookMask.LateUpdate;
            if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)) || Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))
                || Overrides(type, nameof(Component.OnTriggerLeave), typeof(Collider))) mask |= HookMask.Trigger;
            if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)) || Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))
                || Overrides(type, nameof(Component.OnCollisionLeave), typeof(Collision))) mask |= HookMask.Collision;
            cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
