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
