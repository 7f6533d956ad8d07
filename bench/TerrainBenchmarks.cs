using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Bench;

/// <summary>
/// One dig step of the runtime tool while it sweeps a straight path across the field at player speed
/// (5 units/s, a 0.02 s physics step: 0.1 units per step), against the floor of the clipper's difference
/// alone on the very blocks and circles of that sweep. The path is 50 steps (5 units) through the middle
/// of a 10 x 10 field. Each iteration runs 16 such sweeps (long enough for a steady timer and a fully
/// compiled hot path): on 16 small fields, or in 16 areas 20 blocks apart of one 100 x 100 field, on ground
/// restored beforehand; the figures are per step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 15, invocationCount: 1)]
public class TerrainDigBenchmarks
{
    private const float StepLength = 0.1f;
    private const int Steps = 50;
    private const int Lanes = 16;
    private const int Operations = Steps * Lanes;

    [Params(10, 100)] public int Grid;
    [Params(1f, 0.5f)] public float BlockSize;
    [Params("30 x 1.5", "45 x 2.25")] public string Circle = "30 x 1.5";

    /// <summary>One sweep: a tool on a terrain, its path, and the ground it restores before each iteration.</summary>
    private sealed class Lane
    {
        public DestructibleTerrain terrain = null!;
        public RuntimeCircleClipper tool = null!;
        public Vector3[] path = [];
        public int x1, x2, y1, y2;
        public readonly List<List<(Paths64 subject, Path64 circle)>> captured = new();
    }

    private readonly List<Lane> lanes = new();
    private readonly Paths64 floorResult = new();
    private readonly Clipper64 floorClipper = new();

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        // Sixteen small fields, or sixteen lanes 20 blocks apart on one large field.
        DestructibleTerrain? shared = Grid > 10 ? MakeTerrain(scene) : null;
        for (int i = 0; i < Lanes; i++)
        {
            var terrain = shared ?? MakeTerrain(scene);
            var offset = shared is null ? Vector2.Zero : new Vector2(i % 4, i / 4) * 20 * BlockSize;
            var tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
            tool.terrain = terrain;
            if (Circle.StartsWith("45", StringComparison.Ordinal)) tool.SetDiameterAndSegment(4.5f, 45);
            var lane = new Lane { terrain = terrain, tool = tool };
            PlanPath(lane, offset);
            lanes.Add(lane);
            CaptureFloorInputs(lane);
        }
    }

    private DestructibleTerrain MakeTerrain(Scene scene) =>
        scene.CreateObject("Terrain", new Vector3(0, 1, 0)).AddComponent<DestructibleTerrain>(t =>
        {
            t.resolutionX = Grid;
            t.resolutionY = Grid;
            t.blockSize = BlockSize;
            t.simplifyEpsilonPercent = 1f;
        });

    private void PlanPath(Lane lane, Vector2 offset)
    {
        float middle = 5 * BlockSize;
        float start = middle - Steps * StepLength / 2;
        lane.path = new Vector3[Steps];
        for (int i = 0; i < Steps; i++)
            lane.path[i] = new Vector3(offset.X + start + i * StepLength, 0, offset.Y + middle - RuntimeCircleClipper.ReachAhead);
        float reach = lane.tool.radius + BlockSize;
        lane.x1 = Math.Max(0, (int)((offset.X + start - reach) / BlockSize));
        lane.x2 = Math.Min(Grid - 1, (int)((offset.X + start + Steps * StepLength + reach) / BlockSize));
        lane.y1 = Math.Max(0, (int)((offset.Y + middle - reach) / BlockSize));
        lane.y2 = Math.Min(Grid - 1, (int)((offset.Y + middle + reach) / BlockSize));
    }

    [IterationSetup]
    public void RestoreGround()
    {
        foreach (var lane in lanes) Restore(lane);
    }

    private void Restore(Lane lane)
    {
        var terrain = lane.terrain;
        long s = terrain.blockSizeScaled;
        for (int x = lane.x1; x <= lane.x2; x++)
            for (int y = lane.y1; y <= lane.y2; y++)
            {
                var square = new Paths64 { new Path64 { new(x * s, (y + 1) * s), new(x * s, y * s), new((x + 1) * s, y * s), new((x + 1) * s, (y + 1) * s) } };
                terrain.UpdateBlockBounds(x, y);
                terrain.blocks[x + Grid * y].UpdateGeometryWithMoreVertices(square, terrain.width, terrain.height, terrain.depth);
            }
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "dig step, new clipper per block")]
    public void DigStep() => Sweep(reuse: false);

    [Benchmark(OperationsPerInvoke = Operations, Description = "dig step, one cleared clipper")]
    public void DigStepReusedClipper() => Sweep(reuse: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations, Description = "floor: difference only, new clipper per block")]
    public int Floor()
    {
        int polygons = 0;
        foreach (var lane in lanes)
            foreach (var step in lane.captured)
                foreach (var (subject, circle) in step)
                {
                    var clipper = new Clipper64();
                    clipper.AddSubject(subject);
                    clipper.AddClip(circle);
                    floorResult.Clear();
                    clipper.Execute(ClipType.Difference, FillRule.NonZero, floorResult);
                    polygons += floorResult.Count;
                }
        return polygons;
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "floor: difference only, one cleared clipper")]
    public int FloorReusedClipper()
    {
        int polygons = 0;
        foreach (var lane in lanes)
            foreach (var step in lane.captured)
                foreach (var (subject, circle) in step)
                {
                    floorClipper.Clear();
                    floorClipper.AddSubject(subject);
                    floorClipper.AddClip(circle);
                    floorResult.Clear();
                    floorClipper.Execute(ClipType.Difference, FillRule.NonZero, floorResult);
                    polygons += floorResult.Count;
                }
        return polygons;
    }

    private void Sweep(bool reuse)
    {
        foreach (var lane in lanes)
        {
            var tool = lane.tool;
            lane.terrain.reuseClipper = reuse;
            var transform = tool.Transform;
            var path = lane.path;
            for (int i = 0; i < path.Length; i++)
            {
                transform.Position = path[i];
                tool.DigTerrain();
            }
        }
    }

    /// <summary>Runs the lane's sweep once, keeping every block's ground and the circle as the dig finds them.</summary>
    private void CaptureFloorInputs(Lane lane)
    {
        var tool = lane.tool;
        var terrain = lane.terrain;
        foreach (var position in lane.path)
        {
            var centre = new Vector2(position.X, position.Z + RuntimeCircleClipper.ReachAhead - terrain.Transform.Position.Z);
            tool.currentTouchPoint = centre;
            tool.BuildVertices(centre);
            var step = new List<(Paths64, Path64)>();
            var b = tool.GetBounds();
            int x1 = Math.Max(0, (int)(b.lowerPoint.X / BlockSize)), x2 = Math.Min(Grid - 1, (int)(b.upperPoint.X / BlockSize));
            int y1 = Math.Max(0, (int)(b.lowerPoint.Y / BlockSize)), y2 = Math.Min(Grid - 1, (int)(b.upperPoint.Y / BlockSize));
            for (int x = x1; x <= x2; x++)
                for (int y = y1; y <= y2; y++)
                {
                    if (!tool.CheckBlockOverlapping(new Vector2((x + 0.5f) * BlockSize, (y + 0.5f) * BlockSize), BlockSize)) continue;
                    var polygons = terrain.blocks[x + Grid * y].Polygons;
                    if (polygons.Count == 0) continue;
                    var copy = new Paths64();
                    foreach (var p in polygons) copy.Add(new Path64(p));
                    step.Add((copy, new Path64(tool.vertices)));
                }
            lane.captured.Add(step);
            terrain.ExecuteClip(tool);
        }
        Restore(lane);
    }

    [GlobalCleanup]
    public void Report()
    {
        int clips = 0;
        foreach (var lane in lanes)
            foreach (var s in lane.captured) clips += s.Count;
        Console.WriteLine($"// sweeps: {Operations} steps, {clips} block clips ({clips / (double)Operations:F1} per step)");
    }
}

/// <summary>Building the terrain at scene start: every block's object, mesh, renderer and trigger box.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class TerrainBuildBenchmarks
{
    [Params(10, 100)] public int Grid;

    [Benchmark]
    public DestructibleTerrain Build() => MakeTerrain(new Scene());

    /// <summary>As <see cref="Build"/>, plus the first physics step, which brings every block's trigger box into the physics world.</summary>
    [Benchmark]
    public DestructibleTerrain BuildAndFirstStep()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene);
        scene.Frame(scene.Time.StepTime);
        return terrain;
    }

    private DestructibleTerrain MakeTerrain(Scene scene) =>
        scene.CreateObject("Terrain").AddComponent<DestructibleTerrain>(t =>
        {
            t.resolutionX = Grid;
            t.resolutionY = Grid;
        });
}
