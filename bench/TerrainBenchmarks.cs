using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Bench;

/// <summary>
/// One dig step of the runtime tool, against the floor of the clipper's difference alone (a new clipper
/// per block, and one kept and cleared) on the very blocks and circles the dig clips. A lane is a tool on
/// a terrain with a 50-step path at player speed (5 units/s, a 0.02 s physics step: 0.1 units per step)
/// through the middle of a 10 x 10 area. Each iteration runs 16 lanes (long enough for a steady timer and
/// a fully compiled hot path): on 16 small fields, or in 16 areas 20 blocks apart of one 100 x 100 field,
/// on ground restored beforehand; the figures are per step. The scene is never drawn, so the dig step builds
/// no block meshes (a drawn frame does); "then its blocks' meshes" adds them back, as a frame after each step would.
/// </summary>
public abstract class TerrainDigBenchmark
{
    protected const float StepLength = 0.1f;
    protected const int Steps = 50;
    protected const int Lanes = 16;
    protected const int Operations = Steps * Lanes;

    /// <summary>A tool on a terrain, its path, and the area it restores before each iteration.</summary>
    protected sealed class Lane
    {
        public DestructibleTerrain terrain = null!;
        public RuntimeCircleClipper tool = null!;
        public Vector3[] path = [];
        public int x1, x2, y1, y2;
        /// <summary>Per dig step: every block's ground and the circle, as the dig finds them.</summary>
        public readonly List<List<(Paths64 subject, Path64 circle)>> captured = new();
    }

    protected readonly List<Lane> lanes = new();
    private readonly Paths64 floorResult = new();
    private readonly Clipper64 floorClipper = new();
    private readonly ConvexDifference directCut = new();
    protected int grid;
    private float blockSize;

    protected void Build(int gridSize, float size, string circle)
    {
        grid = gridSize;
        blockSize = size;
        var scene = new Scene();
        // Sixteen small fields, or sixteen lanes 20 blocks apart on one large field.
        DestructibleTerrain? shared = grid > 10 ? MakeTerrain(scene) : null;
        for (int i = 0; i < Lanes; i++)
        {
            var terrain = shared ?? MakeTerrain(scene);
            var offset = shared is null ? Vector2.Zero : new Vector2(i % 4, i / 4) * 20 * blockSize;
            var tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
            tool.terrain = terrain;
            if (circle.StartsWith("45", StringComparison.Ordinal)) tool.SetDiameterAndSegment(4.5f, 45);
            var lane = new Lane { terrain = terrain, tool = tool };
            PlanPath(lane, offset);
            lanes.Add(lane);
        }
    }

    private DestructibleTerrain MakeTerrain(Scene scene) =>
        scene.CreateObject("Terrain", new Vector3(0, 1, 0)).AddComponent<DestructibleTerrain>(t =>
        {
            t.resolutionX = grid;
            t.resolutionY = grid;
            t.blockSize = blockSize;
            t.simplifyEpsilonPercent = 1f;
        });

    private void PlanPath(Lane lane, Vector2 offset)
    {
        float middle = 5 * blockSize;
        float start = middle - Steps * StepLength / 2;
        lane.path = new Vector3[Steps];
        for (int i = 0; i < Steps; i++)
            lane.path[i] = new Vector3(offset.X + start + i * StepLength, 0, offset.Y + middle - RuntimeCircleClipper.ReachAhead);
        float reach = lane.tool.radius + blockSize;
        lane.x1 = Math.Max(0, (int)((offset.X + start - reach) / blockSize));
        lane.x2 = Math.Min(grid - 1, (int)((offset.X + start + Steps * StepLength + reach) / blockSize));
        lane.y1 = Math.Max(0, (int)((offset.Y + middle - reach) / blockSize));
        lane.y2 = Math.Min(grid - 1, (int)((offset.Y + middle + reach) / blockSize));
    }

    /// <summary>Gives the lane's area back its whole squares of ground, as a fresh field has.</summary>
    protected void Restore(Lane lane)
    {
        var terrain = lane.terrain;
        long s = terrain.blockSizeScaled;
        for (int x = lane.x1; x <= lane.x2; x++)
            for (int y = lane.y1; y <= lane.y2; y++)
            {
                var square = new Paths64 { new Path64 { new(x * s, (y + 1) * s), new(x * s, y * s), new((x + 1) * s, y * s), new((x + 1) * s, (y + 1) * s) } };
                terrain.UpdateBlockBounds(x, y);
                terrain.blocks[x + grid * y].UpdateGeometryWithMoreVertices(square, terrain.width, terrain.height, terrain.depth);
            }
    }

    protected static void Dig(Lane lane, Vector3 position)
    {
        lane.tool.Transform.Position = position;
        lane.tool.DigTerrain();
    }

    /// <summary>Keeps the ground of every block a dig at <paramref name="position"/> would clip, with its circle.</summary>
    protected void Capture(Lane lane, Vector3 position)
    {
        var tool = lane.tool;
        var terrain = lane.terrain;
        var centre = new Vector2(position.X, position.Z + RuntimeCircleClipper.ReachAhead - terrain.Transform.Position.Z);
        tool.currentTouchPoint = centre;
        tool.BuildVertices(centre);
        var step = new List<(Paths64, Path64)>();
        var b = tool.GetBounds();
        int x1 = Math.Max(0, (int)(b.lowerPoint.X / blockSize)), x2 = Math.Min(grid - 1, (int)(b.upperPoint.X / blockSize));
        int y1 = Math.Max(0, (int)(b.lowerPoint.Y / blockSize)), y2 = Math.Min(grid - 1, (int)(b.upperPoint.Y / blockSize));
        for (int x = x1; x <= x2; x++)
            for (int y = y1; y <= y2; y++)
            {
                if (!tool.CheckBlockOverlapping(new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize), blockSize)) continue;
                var polygons = terrain.blocks[x + grid * y].Polygons;
                if (polygons.Count == 0) continue;
                var copy = new Paths64();
                foreach (var p in polygons) copy.Add(new Path64(p));
                step.Add((copy, new Path64(tool.vertices)));
            }
        lane.captured.Add(step);
    }

    protected int FloorNewClipper()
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

    protected int FloorClearedClipper()
    {
        int polygons = 0;
        foreach (var lane in lanes)
            foreach (var step in lane.captured)
                foreach (var (subject, circle) in step)
                {
                    ClearedDifference(subject, circle);
                    polygons += floorResult.Count;
                }
        return polygons;
    }

    /// <summary>The terrain's own difference: the direct cut of the circle, the cleared clipper where that declines.</summary>
    protected int FloorDirectCut()
    {
        int polygons = 0;
        foreach (var lane in lanes)
            foreach (var step in lane.captured)
                foreach (var (subject, circle) in step)
                {
                    // The dig circle runs clockwise.
                    directCut.SetShape(circle, -1);
                    if (!directCut.TryExecute(subject, floorResult, out _, out _)) ClearedDifference(subject, circle);
                    polygons += floorResult.Count;
                }
        return polygons;
    }

    private void ClearedDifference(Paths64 subject, Path64 circle)
    {
        floorClipper.Clear();
        floorClipper.AddSubject(subject);
        floorClipper.AddClip(circle);
        floorResult.Clear();
        floorClipper.Execute(ClipType.Difference, FillRule.NonZero, floorResult);
    }

    [GlobalCleanup]
    public void Report()
    {
        int clips = 0, steps = 0;
        foreach (var lane in lanes)
            foreach (var s in lane.captured) { clips += s.Count; steps++; }
        Console.WriteLine($"// {steps} steps, {clips} block clips ({clips / (double)steps:F1} per step)");
    }
}

/// <summary>The tool sweeping a straight path over fresh sand: every step cuts new ground.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 15, invocationCount: 1)]
public class TerrainDigBenchmarks : TerrainDigBenchmark
{
    [Params(10, 100)] public int Grid;
    [Params(1f, 0.5f)] public float BlockSize;
    [Params("30 x 1.5", "45 x 2.25")] public string Circle = "30 x 1.5";

    [GlobalSetup]
    public void Setup()
    {
        Build(Grid, BlockSize, Circle);
        foreach (var lane in lanes)
        {
            foreach (var position in lane.path)
            {
                Capture(lane, position);
                Dig(lane, position);
            }
            Restore(lane);
        }
    }

    [IterationSetup]
    public void RestoreGround()
    {
        foreach (var lane in lanes) Restore(lane);
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "dig step")]
    public void DigStep()
    {
        foreach (var lane in lanes)
            foreach (var position in lane.path) Dig(lane, position);
    }

    /// <summary>The dig step and the meshes it leaves for the next drawn frame, built after each step as a frame would.</summary>
    [Benchmark(OperationsPerInvoke = Operations, Description = "dig step, then its blocks' meshes")]
    public int DigStepAndMeshes()
    {
        int vertices = 0;
        foreach (var lane in lanes)
            foreach (var position in lane.path)
            {
                Dig(lane, position);
                for (int x = lane.x1; x <= lane.x2; x++)
                    for (int y = lane.y1; y <= lane.y2; y++) vertices += lane.terrain.blocks[x + grid * y].mesh.VertexCount;
            }
        return vertices;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations, Description = "floor: difference only, new clipper per block")]
    public int Floor() => FloorNewClipper();

    [Benchmark(OperationsPerInvoke = Operations, Description = "floor: difference only, one cleared clipper")]
    public int FloorReusedClipper() => FloorClearedClipper();

    [Benchmark(OperationsPerInvoke = Operations, Description = "floor: difference only, the direct cut")]
    public int FloorDirect() => FloorDirectCut();
}

/// <summary>
/// The player standing still on dug ground: the tool has swept its path and keeps cutting the same circle
/// where it stopped, over ground that circle has already taken.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 15, invocationCount: 1)]
public class TerrainStandStillBenchmarks : TerrainDigBenchmark
{
    [Params(1f, 0.5f)] public float BlockSize;
    [Params("30 x 1.5", "45 x 2.25")] public string Circle = "30 x 1.5";

    [GlobalSetup]
    public void Setup()
    {
        Build(10, BlockSize, Circle);
        DigInPlace();
        foreach (var lane in lanes)
        {
            Capture(lane, lane.path[^1]);
            for (int i = 1; i < Steps; i++) lane.captured.Add(lane.captured[0]);
        }
    }

    /// <summary>Each iteration starts from the same dug ground: the sweep, then a few steps standing.</summary>
    [IterationSetup]
    public void DigInPlace()
    {
        foreach (var lane in lanes)
        {
            Restore(lane);
            foreach (var position in lane.path) Dig(lane, position);
            for (int i = 0; i < 3; i++) Dig(lane, lane.path[^1]);
        }
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "dig step, standing still")]
    public void DigStep()
    {
        foreach (var lane in lanes)
        {
            var position = lane.path[^1];
            for (int i = 0; i < Steps; i++) Dig(lane, position);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations, Description = "floor: difference only, new clipper per block")]
    public int Floor() => FloorNewClipper();

    [Benchmark(OperationsPerInvoke = Operations, Description = "floor: difference only, one cleared clipper")]
    public int FloorReusedClipper() => FloorClearedClipper();

    [Benchmark(OperationsPerInvoke = Operations, Description = "floor: difference only, the direct cut")]
    public int FloorDirect() => FloorDirectCut();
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
