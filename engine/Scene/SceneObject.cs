using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A node of the scene: name, tag, physics layer, active flag, a transform and components.
/// Once destroyed, <see cref="IsDestroyed"/> is true; reads still answer with the last state,
/// look-ups answer null, activation, re-parenting and destruction are ignored, and transform writes
/// land on the dead transform without effect on the scene, so a stale reference never crashes.
/// Adding a component, or parenting a live object under a destroyed one, throws: the result would
/// look alive and never run.
/// </summary>
public sealed class SceneObject
{
    // Grown from one: most objects are parts of a body with a single renderer.
    private readonly List<Component> components = new(1);
    private bool activeSelf = true;
    // Own flag and every ancestor's, kept up to date on activation and re-parenting, because every
    // hook call asks it.
    private bool activeInHierarchy = true;
    // A byte (0-31) keeps the object the size it was before it learned its creation order.
    private byte layer;

    /// <summary>Creation order in the scene, which is the order of <see cref="Scene.Objects"/>.</summary>
    internal readonly int order;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        order = scene.NextObjectOrder();
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must lie in 0..31.");
            if (layer == value) return;
            layer = (byte)value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the physics layer changes, so colliders can refresh their filter.</summary>
    internal event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Rises whenever what a search of this object's subtree finds may have changed: a child comes or goes,
    /// a component is added or destroyed, an object in it is activated or deactivated. A component that
    /// keeps what it found below itself searches again only when this moved.
    /// </summary>
    public int HierarchyVersion => hierarchyVersion;

    private int hierarchyVersion;

    /// <summary>Marks this object and every ancestor as changed below (see <see cref="HierarchyVersion"/>).</summary>
    internal void TouchHierarchy()
    {
        for (var o = this; o is not null; o = o.Parent) o.hierarchyVersion++;
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    /// <summary>The first direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).SceneObject;
            if (c.Name == name) return c;
        }
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).SceneObject;
            if (c.Name == name) return c;
            var deeper = c.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        TouchHierarchy();
        OnHierarchyChanged(wasActive);
    }

    /// <summary>Recomputes the cached hierarchy flag of this subtree after its own flag or its parent changed.</summary>
    private void RefreshActiveInHierarchy()
    {
        bool value = activeSelf && (Parent is not { } p || p.activeInHierarchy);
        if (value == activeInHierarchy) return; // the subtree below depends only on this and its own flags
        activeInHierarchy = value;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Scene.Lifecycle.Activate(this);
        else Scene.Lifecycle.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to '{Name}': the object has been destroyed.");
        if (component.SceneObject is not null) throw new InvalidOperationException($"{typeof(T).Name} already belongs to '{component.SceneObject.Name}'.");
        component.Attach(this);
        components.Add(component);
        TouchHierarchy();
        Scene.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets it up before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        setup(c);
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed) return null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        if (IsDestroyed) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component or the first one found among its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class SceneObjectExtensions
{
    /// <summary>True when the reference points at an object that still exists.</summary>
    public static bool Exists(this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when the reference points at a component that still exists.</summary>
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
}
