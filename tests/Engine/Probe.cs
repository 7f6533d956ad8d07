using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>Writes every hook it receives into a shared journal as "label.Hook".</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "?";

    /// <summary>Optional work done inside a hook, keyed by hook name.</summary>
    public Dictionary<string, Action<Probe>> On = new();

    private void Note(string hook)
    {
        Journal.Add($"{Label}.{hook}");
        if (On.TryGetValue(hook, out var act)) act(this);
    }

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnPhysicsStep() => Note("Step");
    protected internal override void OnLateUpdate() => Note("Late");
    protected internal override void OnDestroy() => Note("Destroy");
}

/// <summary>A component without hooks, for look-ups and stale references.</summary>
public sealed class Marker : Component
{
    public int Value;
    public Marker? Other;
}

public static class Fixtures
{
    public const float Frame60 = 1f / 60f;

    public static Probe AddProbe(this SceneObject o, List<string> journal, string label, Action<Probe>? setup = null)
    {
        return o.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = label;
            setup?.Invoke(p);
        });
    }
}
