using System.Collections;

namespace Digsite.Engine;

// Lists of the enabled components of a type, kept as components are enabled and disabled, so a front end
// reads what it draws without walking the whole scene every frame.
public sealed partial class Scene
{
    private readonly Dictionary<Type, ComponentListBase> activeLists = new();
    // Per concrete component type, the lists it belongs in; cleared when a list for a new type appears.
    private readonly Dictionary<Type, ComponentListBase[]> listsByType = new();
    // Objects ever made; even a long session stays far below 2^31.
    private int objectSequence;

    internal int NextObjectOrder() => objectSequence++;

    /// <summary>
    /// The enabled components of type <typeparamref name="T"/> on active objects, in scene order (objects as
    /// they were created, then each object's components in order), kept up to date as components are enabled
    /// and disabled. The first call for a type walks the scene once; after that the list costs nothing to read.
    /// It is the scene's own list: read it, do not hold positions in it across frames.
    /// </summary>
    public ComponentList<T> ActiveComponents<T>() where T : Component
    {
        if (activeLists.TryGetValue(typeof(T), out var existing)) return (ComponentList<T>)existing;
        var list = new ComponentList<T>();
        foreach (var o in objects)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && t.enableNotified) list.Append(t);
        }
        activeLists[typeof(T)] = list;
        listsByType.Clear();
        return list;
    }

    internal void ComponentEnabled(Component c)
    {
        if (activeLists.Count == 0) return;
        var lists = ListsFor(c.GetType());
        for (int i = 0; i < lists.Length; i++) lists[i].Insert(c);
    }

    internal void ComponentDisabled(Component c)
    {
        if (activeLists.Count == 0) return;
        var lists = ListsFor(c.GetType());
        for (int i = 0; i < lists.Length; i++) lists[i].Remove(c);
    }

    private ComponentListBase[] ListsFor(Type type)
    {
        if (listsByType.TryGetValue(type, out var lists)) return lists;
        var found = new List<ComponentListBase>();
        foreach (var (listed, list) in activeLists)
            if (listed.IsAssignableFrom(type)) found.Add(list);
        lists = found.ToArray();
        listsByType[type] = lists;
        return lists;
    }
}

/// <summary>What the scene needs of its component lists, whatever their type.</summary>
public abstract class ComponentListBase
{
    private protected ComponentListBase() { }

    internal abstract void Insert(Component c);
    internal abstract void Remove(Component c);

    /// <summary>
    /// Scene order: the object's creation, then the component's place on it. A listed component is still on its
    /// object's list of components (it leaves this list first), and that list keeps the order they came in.
    /// </summary>
    private protected static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var o = a.SceneObject;
        if (!ReferenceEquals(o, b.SceneObject)) return o.order.CompareTo(b.SceneObject.order);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ReferenceEquals(comps[i], a)) return -1;
            if (ReferenceEquals(comps[i], b)) return 1;
        }
        return 0;
    }
}

/// <summary>Components of one type in scene order, kept by the scene (see <see cref="Scene.ActiveComponents{T}"/>).</summary>
public sealed class ComponentList<T> : ComponentListBase, IReadOnlyList<T> where T : Component
{
    private readonly List<T> items = new();

    internal ComponentList() { }

    public int Count => items.Count;
    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    internal void Append(T c) => items.Add(c);

    internal override void Insert(Component c)
    {
        // Usually the newest object: then this is an append.
        int at = items.Count;
        if (at > 0 && Compare(items[at - 1], c) > 0) at = Search(c);
        items.Insert(at, (T)c);
    }

    internal override void Remove(Component c)
    {
        int at = Search(c);
        if (at < items.Count && ReferenceEquals(items[at], c)) items.RemoveAt(at);
    }

    /// <summary>The first position whose component does not come before <paramref name="c"/>.</summary>
    private int Search(Component c)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(items[mid], c) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
