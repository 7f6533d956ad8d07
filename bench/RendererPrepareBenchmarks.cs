using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Desktop.Rendering;
using Digsite.Engine;
using Digsite.Game.Level;
using Digsite.Game.Level.Stress;
using Digsite.Game.Terrain;

namespace Digsite.Bench;

/// <summary>
/// The per-renderer work of preparing a drawn frame of the first level with 30 characters walking, short of
/// merging and GL: the crowd moved, then each drawn renderer's world matrix, its check against the kept
/// static geometry, its scale and bounding sphere, and the view's cull, as the renderer asks for them.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class RendererPrepareBenchmarks
{
    private Scene scene = null!;
    private ComponentList<MeshRenderer> renderers = null!;
    private readonly List<Transform> crowd = new();
    private readonly StaticGeometry statics = new();
    private Frustum frustum;
    private long frame;
    private Matrix4x4 sink;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        FirstLevel.Build(scene);
        var s = FirstLevel.PlayerStart;
        StressScene.AddCrowd(scene, new GameTemplates(scene), 30, new(s.X - 9f, s.X + 9f, s.Z - 5.5f, s.Z + 1.5f),
            scene.FindComponent<DestructibleTerrain>());
        scene.Run(120, 1 / 60f);
        renderers = scene.ActiveComponents<MeshRenderer>();
        foreach (var agent in scene.ActiveComponents<NavAgent>()) crowd.Add(agent.Transform);
        var camera = Camera.Main(scene)!;
        frustum = Frustum.FromViewProjection(ViewMath.ViewProjection(camera, 16f / 9f));
        // Long enough for what stands still to settle into its cells.
        for (int i = 0; i <= StaticGeometry.SettleFrames + 1; i++) PlaceRenderers();
    }

    /// <summary>The crowd's roots moved: every node below is marked, as their walk does each frame.</summary>
    private void MarkCrowdMoved()
    {
        foreach (var t in crowd) t.LocalPosition = t.LocalPosition;
    }

    /// <summary>The crowd moved, and the world matrix every drawn renderer is drawn with.</summary>
    [Benchmark(Baseline = true)]
    public int WorldMatrices()
    {
        MarkCrowdMoved();
        int seen = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || !r.IsActiveAndEnabled || r.Material.Color.A < 0.999f) continue;
            sink = RenderInterpolation.RenderLocalToWorld(r.Transform);
            seen++;
        }
        return seen;
    }

    /// <summary>As <see cref="WorldMatrices"/>, with the kept-geometry check, the scale, the sphere and the cull.</summary>
    [Benchmark]
    public int PlaceRenderers()
    {
        MarkCrowdMoved();
        statics.BeginFrame(++frame);
        int seen = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || !r.IsActiveAndEnabled || r.Material.Color.A < 0.999f) continue;
            var model = RenderInterpolation.RenderLocalToWorld(r.Transform);
            if (mesh.VertexCount <= SceneRenderer.BatchVertexLimit && !r.KeepOnGpu && statics.Offer(r, model)) continue;
            var (centre, radius) = StaticGeometry.Sphere(mesh, r.Transform, model);
            if (frustum.IntersectsSphere(centre, radius)) seen++;
        }
        statics.EndFrame();
        return seen;
    }
}
