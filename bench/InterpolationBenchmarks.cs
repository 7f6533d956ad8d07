using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Bench;

/// <summary>
/// What render interpolation adds to a drawn frame of the first level while the player walks: the world
/// matrix of every mesh renderer as the renderer asks for it, the player's subtree carried to its render pose.
/// Target: well under 0.1 ms, nothing allocated; the plain matrices are the baseline.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class InterpolationBenchmarks
{
    private Scene scene = null!;
    private readonly List<MeshRenderer> renderers = new();
    private Matrix4x4 sink;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        FirstLevel.Build(scene);
        scene.Input.Joystick.SetAxes(0.6f, 0.8f);
        scene.Run(60, 1 / 60f);
        scene.FindComponents(renderers);
        // Half-way into a step, so the player is being interpolated while measured.
        scene.Frame(0.01f);
    }

    [Benchmark(Baseline = true)]
    public void PlainWorldMatrices()
    {
        for (int i = 0; i < renderers.Count; i++) sink = renderers[i].Transform.LocalToWorld;
    }

    [Benchmark]
    public void RenderWorldMatrices()
    {
        for (int i = 0; i < renderers.Count; i++) sink = RenderInterpolation.RenderLocalToWorld(renderers[i].Transform);
    }

    /// <summary>A 60 Hz frame of the whole loop with the poses taken around each step.</summary>
    [Benchmark]
    public void SceneFrame() => scene.Frame(1 / 60f);
}
