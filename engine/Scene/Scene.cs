using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Work that runs inside the loop beside the components: physics, navigation.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Runs once per physics step, after the components' physics-step hooks.</summary>
    void PhysicsStep(float stepTime);

    /// <summary>Runs once per frame, after tweens and before the late hooks.</summary>
    void Frame(float frameTime) { }
}

/// <summary>
/// Owns the scene objects and runs the loop. Each <see cref="Frame"/>: the physics steps due
/// (step hooks, systems such as physics with their contact reports, routines waiting for the step),
/// then frame hooks, routines, delayed calls, tweens, systems, late hooks and end-of-frame destruction.
/// Everything runs on the caller's thread; time is passed in, so tests step by hand.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<ISceneSystem> systems = new();
    private double accumulator;

    public Scene(int seed = 1)
    {
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        AddSystem(Physics);
        Audio = new AudioSystem(Time);
    }

    /// <summary>The scene's physics: bodies, colliders, contact reports, ray casts and layers.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The scene's sound requests; silent until a front end takes them.</summary>
    public AudioSystem Audio { get; }

    public SceneTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public TweenRunner Tweens { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Sky colour the renderer clears to.</summary>
    public Color SkyColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public IReadOnlyList<ISceneSystem> Systems => systems;

    public void AddSystem(ISceneSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        objects.Add(o);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 localPosition, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Builds a fresh copy of a template; creation hooks run once the whole copy exists.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Build(this, position, rotation, parent);

    public SceneObject Instantiate(Template template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    /// <summary>Defers creation hooks until the returned scope ends, so a whole level or tree comes alive together.</summary>
    public IDisposable Batch()
    {
        Lifecycle.BeginBatch();
        return new BatchScope(Lifecycle);
    }

    private sealed class BatchScope(Lifecycle lifecycle) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            lifecycle.EndBatch();
        }
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, for callers that reuse a list.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in objects) if (o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
    }

    /// <summary>The first component of this type on any active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var o in objects) if (o.ActiveInHierarchy) o.GetComponents(results);
    }

    // ---- the loop ----

    /// <summary>When true, an exception thrown by a component hook is logged and the loop goes on.</summary>
    public bool CatchComponentErrors { get; set; }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds (clamped to <see cref="SceneTime.MaxFrameTime"/>).</summary>
    public void Frame(float frameTime)
    {
        if (float.IsNaN(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time is not a number; the loop would stop stepping for good.");
        if (inputDrivers.Count > 0) DriveInput();
        float dt = Math.Clamp(frameTime, 0f, Time.MaxFrameTime);
        Time.FrameTime = dt;
        Time.FrameCount++;
        Time.FrameClock += dt;

        accumulator += dt;
        long stepsStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        // A small tolerance keeps float noise from dropping a step at exact multiples.
        while (accumulator >= Time.StepTime - 1e-6)
        {
            accumulator -= Time.StepTime;
            PhysicsStep();
        }
        LastPhysicsSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(stepsStarted).TotalSeconds;
        if (accumulator < 0) accumulator = 0;
        Time.StepAlpha = SceneTime.Fraction(accumulator, Time.StepTime);

        Lifecycle.RunPendingStarts();
        Lifecycle.Tick(HookMask.Update);
        Routines.ResumeFrame();
        DelayedCalls.Run();
        Tweens.Advance(dt);
        for (int i = 0; i < systems.Count; i++) systems[i].Frame(dt);
        Lifecycle.Tick(HookMask.LateUpdate);
        RunDestruction();
        Input.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of equal length.</summary>
    public void Run(int frames, float frameTime)
    {
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    /// <summary>How many frames <see cref="RunSeconds"/> runs for <paramref name="seconds"/>.</summary>
    public static int FramesIn(float seconds, float frameTime) => (int)MathF.Ceiling(seconds / frameTime - 1e-4f);

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of game time have passed,
    /// calling <paramref name="afterFrame"/> (measurements, recordings) after each.</summary>
    public void RunSeconds(float seconds, float frameTime = 1f / 60f, Action<Scene>? afterFrame = null)
    {
        int frames = FramesIn(seconds, frameTime);
        for (int i = 0; i < frames; i++)
        {
            Frame(frameTime);
            afterFrame?.Invoke(this);
        }
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        Time.StepCount++;
        Time.StepClock += Time.StepTime;
        Input.BeginStep();
        try
        {
            Lifecycle.RunPendingStarts();
            BeginInterpolationStep();
            Lifecycle.Tick(HookMask.PhysicsStep);
            for (int i = 0; i < systems.Count; i++) systems[i].PhysicsStep(Time.StepTime);
            Routines.ResumeStep();
            EndInterpolationStep();
        }
        finally
        {
            Time.InPhysicsStep = false;
            Input.EndStep();
        }
    }

    internal void Guard(Component c, Action<Component> hook, string hookName)
    {
        if (!CatchComponentErrors) { hook(c); return; }
        try { hook(c); }
        catch (Exception e) { Log.Error($"{hookName} of {c}: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Wall-clock seconds the last frame spent in its physics steps (for the stats overlay).</summary>
    public double LastPhysicsSeconds { get; private set; }

    /// <summary>Counts for the stats overlay.</summary>
    public int ObjectCount => objects.Count;
    public int ComponentCount => Lifecycle.LiveCount;
}
