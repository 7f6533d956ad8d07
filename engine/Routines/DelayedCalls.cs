using System.Reflection;

namespace Digsite.Engine;

/// <summary>Calls of a component's own parameterless method by name after a delay.</summary>
internal sealed class DelayedCalls
{
    private readonly Scene scene;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private long sequence;
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    private readonly record struct Entry(Component Target, string Name, MethodInfo Method, double Due, long Sequence);

    public DelayedCalls(Scene scene) => this.scene = scene;

    public void Schedule(Component target, string methodName, float delay)
    {
        var method = Resolve(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method named '{methodName}' to call later.", nameof(methodName));
        if (target.IsDestroyed) return;
        entries.Add(new Entry(target, methodName, method, scene.Time.Now + Math.Max(0f, delay), sequence++));
    }

    public void Cancel(Component target, string methodName) => entries.RemoveAll(e => e.Target == target && e.Name == methodName);

    public void CancelAll(Component target) => entries.RemoveAll(e => e.Target == target);

    public bool IsPending(Component target, string methodName) => entries.Exists(e => e.Target == target && e.Name == methodName);

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = scene.Time.FrameClock + 1e-6;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Due <= now)
            {
                due.Add(entries[i]);
                entries.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in due)
        {
            if (e.Target.IsDestroyed) continue;
            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                if (!scene.CatchComponentErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
                Log.Error($"{e.Name} of {e.Target}: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
            }
        }
        due.Clear();
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var m)) return m;
            m = null;
            // Only the component's own methods, including those of its game base classes.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null) break;
            }
            methods[(type, name)] = m;
            return m;
        }
    }
}
