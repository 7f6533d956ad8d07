using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;

namespace Digsite.Bench;

/// <summary>A component with trivial frame and step work, so the figures show what the loop itself costs.</summary>
public sealed class BusyComponent : Component
{
    public int Frames, Steps;
    protected internal override void OnUpdate() => Frames++;
    protected internal override void OnPhysicsStep() => Steps++;
}

/// <summary>
/// The steady-state loop: 2,000 components with frame and step hooks on 200 small trees (a root and
/// nine children each), nothing starting or ending. Allocation must be 0 B per operation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class EngineLoopBenchmarks
{
    public const int Components = 2000;
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        using (scene.Batch())
        {
            for (int tree = 0; tree < Components / 10; tree++)
            {
                var root = scene.CreateObject($"Root{tree}", new Vector3(tree, 0, 0));
                root.AddComponent<BusyComponent>();
                for (int i = 0; i < 9; i++)
                    scene.CreateObject($"Child{i}", new Vector3(0, i, 0), root.Transform).AddComponent<BusyComponent>();
            }
        }
        // Run starts and let every list reach its working size.
        scene.Run(100, 0.02f);
    }

    /// <summary>One frame of exactly one physics step: 2,000 step hooks, then 2,000 frame hooks.</summary>
    [Benchmark]
    public void FrameWithOneStep() => scene.Frame(0.02f);

    /// <summary>A frame of 16 physics steps (a stalled frame after clamping); the figure is per step.</summary>
    [Benchmark(OperationsPerInvoke = 16)]
    public void PerStepInStalledFrame() => scene.Frame(0.32f);
}

/// <summary>1,000 running tweens of every kind, advanced by the frame loop. Target: at most 100 us per frame, 0 B.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class EngineTweenBenchmarks
{
    public const int Tweens = 1000;
    private sealed class Bar : Graphic { }

    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        const float long_ = 1e6f; // never ends during the run
        for (int i = 0; i < Tweens; i++)
        {
            var o = scene.CreateObject($"Piece{i}", new Vector3(i, 0, 0));
            var t = o.Transform;
            switch (i % 7)
            {
                case 0: t.MoveTo(new Vector3(0, 5, 0), long_); break;
                case 1: t.LocalMoveTo(new Vector3(0, 5, 0), long_); break;
                case 2: t.LocalJumpTo(new Vector3(0, 0, 5), 4, 1, long_); break;
                case 3: t.LocalRotateTo(new Vector3(0, 90, 0), long_, RotateMode.Fast); break;
                case 4: t.ScaleTo(new Vector3(0.75f), long_); break;
                case 5: t.PunchScale(new Vector3(1.2f), long_, 0, 1); break;
                default: o.AddComponent<Bar>().FadeTo(0, long_); break;
            }
        }
        scene.Run(10, 1f / 60f);
        if (scene.Tweens.Count != Tweens) throw new InvalidOperationException($"{scene.Tweens.Count} tweens running, expected {Tweens}.");
    }

    /// <summary>Only the tween pass of one frame.</summary>
    [Benchmark]
    public void AdvanceTweens() => scene.Tweens.Advance(1f / 60f);

    /// <summary>A whole frame of the tween scene (no step due), loop included.</summary>
    [Benchmark]
    public void FrameWithTweens() => scene.Frame(0.01f);
}

/// <summary>A receiver for calls by name: a delayed call, animation events with and without an argument, a button.</summary>
public sealed class NamedCallReceiver : Component
{
    public int Calls;
    public int Letters;
    public void Tick() => Calls++;
    public void Say(string word) => Letters += word.Length;
}

/// <summary>
/// Calls by name as the game makes them: each operation is one call resolved by (type, name) earlier.
/// Allocation must be 0 B per operation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class CallByNameBenchmarks
{
    private const float ClipLength = 0.1f;
    private Scene callScene = null!, eventScene = null!, textScene = null!;
    private NamedCallReceiver caller = null!;
    private Animator events = null!, textEvents = null!;
    private Button button = null!;

    [GlobalSetup]
    public void Setup()
    {
        callScene = new Scene();
        caller = callScene.CreateObject("Caller").AddComponent<NamedCallReceiver>();
        callScene.Frame(1 / 60f);
        for (int i = 0; i < 10; i++) DelayedCall();

        events = Animated(out eventScene, new AnimationClip("Tick", ClipLength, loop: true).Event(ClipLength * 0.5f, nameof(NamedCallReceiver.Tick)));
        textEvents = Animated(out textScene, new AnimationClip("Say", ClipLength, loop: true).Event(ClipLength * 0.5f, nameof(NamedCallReceiver.Say), "hello"));

        var ui = callScene.CreateObject("Button");
        button = ui.AddComponent(new Button());
        button.Bind(caller, nameof(NamedCallReceiver.Tick));
    }

    private static Animator Animated(out Scene scene, AnimationClip clip)
    {
        scene = new Scene();
        var controller = new AnimatorController("Calls");
        controller.AddLayer("Base").AddState("Play", clip);
        var root = scene.CreateObject("Rig");
        var animator = root.AddComponent(new Animator { Controller = controller });
        root.AddComponent<NamedCallReceiver>();
        scene.Frame(1 / 60f);
        for (int i = 0; i < 10; i++) animator.Advance(ClipLength);
        return animator;
    }

    /// <summary>Schedules a call due at once and runs the frame that makes it.</summary>
    [Benchmark]
    public void DelayedCall()
    {
        caller.Invoke(nameof(NamedCallReceiver.Tick), 0f);
        callScene.Frame(1 / 60f);
    }

    /// <summary>One pass of a looping clip with one event for a parameterless method.</summary>
    [Benchmark]
    public void AnimationEvent() => events.Advance(ClipLength);

    /// <summary>One pass of a looping clip with one event that passes its text to the method.</summary>
    [Benchmark]
    public void AnimationEventWithText() => textEvents.Advance(ClipLength);

    /// <summary>A click on a button bound to a method by name.</summary>
    [Benchmark]
    public bool ButtonClick() => button.Click();
}

/// <summary>
/// What a drawn frame pays to find its renderers in a scene of 2,000 objects, 400 of them drawn: a walk over
/// every object's components against the list the scene keeps. Allocation must be 0 B.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class SceneListBenchmarks
{
    private Scene scene = null!;
    private readonly List<MeshRenderer> found = new();

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        using (scene.Batch())
        {
            for (int i = 0; i < 2000; i++)
            {
                var o = scene.CreateObject($"Object{i}", new Vector3(i, 0, 0));
                o.AddComponent<BusyComponent>();
                if (i % 5 == 0) o.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(Color.White) });
            }
        }
        scene.ActiveComponents<MeshRenderer>();
        scene.Run(10, 0.02f);
    }

    [Benchmark(Baseline = true)]
    public int WalkTheScene()
    {
        found.Clear();
        scene.FindComponents(found);
        int drawn = 0;
        for (int i = 0; i < found.Count; i++) if (found[i].IsActiveAndEnabled) drawn++;
        return drawn;
    }

    [Benchmark]
    public int ReadTheKeptList()
    {
        var list = scene.ActiveComponents<MeshRenderer>();
        int drawn = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled) drawn++;
        return drawn;
    }
}

/// <summary>
/// An object of ten components (a root and nine children) switched off and on again, as hidden gold and
/// parked pieces are in play: disable and enable hooks, the scene's lists and routines ended. Allocation
/// must be 0 B.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class SetActiveBenchmarks
{
    private Scene scene = null!;
    private SceneObject root = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        using (scene.Batch())
        {
            root = scene.CreateObject("Root");
            root.AddComponent<BusyComponent>();
            for (int i = 0; i < 9; i++) scene.CreateObject($"Child{i}", new Vector3(0, i, 0), root.Transform).AddComponent<BusyComponent>();
        }
        scene.Run(10, 0.02f);
        SwitchOffAndOn();
    }

    [Benchmark]
    public void SwitchOffAndOn()
    {
        root.SetActive(false);
        root.SetActive(true);
    }
}
