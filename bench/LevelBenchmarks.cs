using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Bench;

/// <summary>
/// Loading the first level: building every area (the sand fields' blocks are most of it), then the first
/// frame, which starts every component, bakes the walkable ground and brings the blocks' trigger boxes
/// into the physics world. A restart pays this again.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class LevelBuildBenchmarks
{
    [Benchmark]
    public Scene Build()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        return scene;
    }

    /// <summary>As <see cref="Build"/>, plus a frame of one physics step.</summary>
    [Benchmark]
    public Scene BuildAndFirstStep()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        scene.Frame(scene.Time.StepTime);
        return scene;
    }
}
