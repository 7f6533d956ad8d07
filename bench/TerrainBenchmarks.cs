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
/// of the 10 x 10 field, the same blocks on the 100 x 100 grid. Each iteration runs that sweep on 16
/// separate terrains (long enough iterations for a steady timer and a fully compiled hot path), on ground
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

    private Scene scene = null!;
    private DestructibleTerrain terrain = null!;
    private RuntimeCircleClipper tool = null!;
    private readonly List<DestructibleTerrain> terrains = new();
    private readonly List<RuntimeCircleClipper> tools = new();
    private Vector3[] toolPath = [];
    private readonly List<List<(Paths64 subject, Path64 circle)>> capturedSteps = new();
    private readonly Paths64 floorResult = new();
    private readonly Clipper64 floorClipper = new();

    private int rx1, rx2, ry1, ry2;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        for (int lane = 0; lane < Lanes; lane++)
        {
            var obj = scene.CreateObject("Terrain", new Vector3(0, 1, 0));
            terrain = obj.AddComponent<DestructibleTerrain>(t =>
            {
                t.resolutionX = Grid;
                t.resolutionY = Grid;
                t.blockSize = BlockSize;
                t.simplifyEpsilonPercent = 1f;
            });
            tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
            tool.terrain = terrain;
            if (Circle.StartsWith("45", StringComparison.Ordinal)) tool.SetDiameterAndSegment(4.5f, 45);
            terrains.Add(terrain);
            tools.Add(tool);
        }

        float middle = 5 * BlockSize;
        float start = middle - Steps * StepLength / 2;
        toolPath = new Vector3[Steps];
        for (int i = 0; i < Steps; i++)
            toolPath[i] = new Vector3(start + i * StepLength, 0, middle - RuntimeCircleClipper.ReachAhead);
        float reach = tool.radius + BlockSize;
        rx1 = Math.Max(0, (int)((start - reach) / BlockSize));
        rx2 = Math.Min(Grid - 1, (int)((start + Steps * StepLength + reach) / BlockSize));
        ry1 = Math.Max(0, (int)((middle - reach) / BlockSize));
        ry2 = Math.Min(Grid - 1, (int)((middle + reach) / BlockSize));
        CaptureFloorInputs();
    }

    [IterationSetup]
    public void RestoreGround()
    {
        foreach (var t in terrains) Restore(t);
    }

    private void Restore(DestructibleTerrain terrain)
    {
        long s = terrain.blockSizeScaled;
        for (int x = rx1; x <= rx2; x++)
            for (int y = ry1; y <= ry2; y++)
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
        for (int lane = 0; lane < Lanes; lane++)
        {
            foreach (var step in capturedSteps)
                foreach (var (subject, circle) in step)
                {
                    var clipper = new Clipper64();
                    clipper.AddSubject(subject);
                    clipper.AddClip(circle);
                    floorResult.Clear();
                    clipper.Execute(ClipType.Difference, FillRule.NonZero, floorResult);
                    polygons += floorResult.Count;
                }
        }
        return polygons;
    }

    [Benchmark(OperationsPerInvoke = Operations, Description = "floor: difference only, one cleared clipper")]
    public int FloorReusedClipper()
    {
        int polygons = 0;
        for (int lane = 0; lane < Lanes; lane++)
        {
            foreach (var step in capturedSteps)
                foreach (var (subject, circle) in step)
                {
                    floorClipper.Clear();
                    floorClipper.AddSubject(subject);
                    floorClipper.AddClip(circle);
                    floorResult.Clear();
                    floorClipper.Execute(ClipType.Difference, FillRule.NonZero, floorResult);
                    polygons += floorResult.Count;
                }
        }
        return polygons;
    }

    private void Sweep(bool reuse)
    {
        for (int lane = 0; lane < Lanes; lane++)
        {
            var digger = tools[lane];
            terrains[lane].reuseClipper = reuse;
            var transform = digger.Transform;
            for (int i = 0; i < toolPath.Length; i++)
            {
                transform.Position = toolPath[i];
                digger.DigTerrain();
            }
        }
    }

    /// <summary>Runs the sweep once, keeping every block's ground and the circle as the dig finds them.</summary>
    private void CaptureFloorInputs()
    {
        capturedSteps.Clear();
        foreach (var position in toolPath)
        {
            tool.Transform.Position = position;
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
            capturedSteps.Add(step);
            terrain.ExecuteClip(tool);
        }
        Restore(terrain);
    }

    [GlobalCleanup]
    public void Report()
    {
        int clips = 0;
        foreach (var s in capturedSteps) clips += s.Count;
        Console.WriteLine($"// sweep: {Steps} steps, {clips} block clips ({clips / (double)Steps:F1} per step)");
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
    public DestructibleTerrain Build()
    {
        var scene = new Scene();
        return scene.CreateObject("Terrain").AddComponent<DestructibleTerrain>(t =>
        {
            t.resolutionX = Grid;
            t.resolutionY = Grid;
        });
    }
}
