using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;

namespace Digsite.Bench;

/// <summary>A 60 x 60 level with 30 stations, machines, walls and rocks, the same every run.</summary>
internal static class NavigationLevel
{
    public static Scene Build(out NavWorld world, out SceneObject wall)
    {
        var scene = new Scene();
        scene.CreateObject("Ground").AddComponent(new NavSurface { Size = new Vector2(60, 60) });
        var random = new Random(6);
        wall = null!;
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3(random.NextSingle() * 48 - 24, 0, random.NextSingle() * 48 - 24);
            var o = scene.CreateObject($"Obstacle{i}", at);
            bool isWall = i % 5 == 0;
            o.Transform.LocalScale = isWall ? new Vector3(8, 2, 0.8f) : new Vector3(1 + random.NextSingle() * 3, 2, 1 + random.NextSingle() * 3);
            o.Transform.LocalEulerAngles = new Vector3(0, random.NextSingle() * 180, 0);
            o.AddComponent(new NavObstacle { Shape = i % 7 == 3 ? NavObstacleShape.Circle : NavObstacleShape.Box });
            if (isWall) wall = o;
        }
        world = NavWorld.Of(scene);
        scene.Run(2, 1f / 60f);
        return scene;
    }

    /// <summary>Walkable start and end points on opposite sides of the level, so every path crosses most of it.</summary>
    public static List<(Vector3 from, Vector3 to)> Crossings(NavWorld world, int count)
    {
        var random = new Random(7);
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < count)
        {
            var a = new Vector3(-28 + random.NextSingle() * 8, 0, random.NextSingle() * 56 - 28);
            var b = new Vector3(20 + random.NextSingle() * 8, 0, random.NextSingle() * 56 - 28);
            if (random.Next(2) == 0) (a, b) = (new Vector3(a.Z, 0, a.X), new Vector3(b.Z, 0, b.X));
            if (world.IsWalkable(a) && world.IsWalkable(b)) pairs.Add((a, b));
        }
        return pairs;
    }
}

[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
[MedianColumn, MaxColumn]
public class NavigationPathBenchmarks
{
    private NavWorld world = null!;
    private SceneObject wall = null!;
    private readonly List<Vector3> corners = new();
    private List<(Vector3 from, Vector3 to)> pairs = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        NavigationLevel.Build(out world, out wall);
        pairs = NavigationLevel.Crossings(world, 64);
        // One request so buffers have grown before measuring.
        foreach (var (a, b) in pairs) world.FindPath(a, b, corners);
    }

    /// <summary>One path corner to corner, round whatever stands in the way.</summary>
    [Benchmark]
    public int PathCornerToCorner() => (int)world.FindPath(new Vector3(-28, 0, -28), new Vector3(28, 0, 28), corners) + corners.Count;

    /// <summary>One path per call, cycling through 64 crossings of the level.</summary>
    [Benchmark]
    public int PathAcrossLevel()
    {
        var (a, b) = pairs[next];
        next = (next + 1) % pairs.Count;
        return (int)world.FindPath(a, b, corners) + corners.Count;
    }

    /// <summary>A wall switched off or on, with the re-bake of its area and the region labels in the next step.</summary>
    [Benchmark]
    public void RebakeWallToggle()
    {
        wall.SetActive(!wall.ActiveSelf);
        world.PhysicsStep(0.02f);
    }
}

/// <summary>The first 16 of the crossings one by one, so the median over paths can be read off the table.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class NavigationPathSpreadBenchmarks
{
    private NavWorld world = null!;
    private List<(Vector3 from, Vector3 to)> pairs = null!;
    private readonly List<Vector3> corners = new();

    public static IEnumerable<int> Crossings => Enumerable.Range(0, 16);

    [ParamsSource(nameof(Crossings))]
    public int Crossing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        NavigationLevel.Build(out world, out _);
        pairs = NavigationLevel.Crossings(world, 64);
        world.FindPath(pairs[Crossing].from, pairs[Crossing].to, corners);
    }

    [Benchmark]
    public int Path() => (int)world.FindPath(pairs[Crossing].from, pairs[Crossing].to, corners) + corners.Count;
}

[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
[MedianColumn, MaxColumn]
public class NavigationAgentBenchmarks
{
    private Scene scene = null!;
    private NavWorld world = null!;
    private readonly List<NavAgent> agents = new();
    private readonly Vector3[] goals = new Vector3[16];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = NavigationLevel.Build(out world, out _);
        var random = new Random(8);
        for (int i = 0; i < goals.Length; i++)
        {
            Vector3 g;
            do g = new Vector3(random.NextSingle() * 40 - 20, 0, random.NextSingle() * 40 - 20);
            while (!world.IsWalkable(g));
            goals[i] = g;
        }
        // Thirty agents in a loose crowd, heading for shared goals so that they meet and swerve.
        for (int i = 0; i < 30; i++)
        {
            Vector3 at;
            do at = new Vector3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
            while (!world.IsWalkable(at));
            var agent = scene.CreateObject($"Agent{i}", at).AddComponent(new NavAgent { StoppingDistance = 0.5f, Speed = 3 + (i % 3) * 0.5f });
            agent.Destination = goals[i % goals.Length];
            agents.Add(agent);
        }
        for (int i = 0; i < 600; i++) Step();
    }

    /// <summary>Agents that arrived get the next goal, so the crowd keeps walking.</summary>
    private void Step()
    {
        frame++;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.PathPending && a.RemainingDistance < a.StoppingDistance) a.Destination = goals[(i + frame) % goals.Length];
        }
        scene.Frame(1f / 60f);
    }

    /// <summary>A whole scene frame with 30 walking agents: movement, avoidance, and the path requests of those that arrived.</summary>
    [Benchmark]
    public void Frame30Agents() => Step();
}
