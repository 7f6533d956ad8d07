using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Navigation;

/// <summary>A flat test ground with obstacles and agents, stepped at 60 frames per second.</summary>
internal sealed class NavFixture
{
    public const float Frame = 1f / 60f;
    public readonly Scene Scene = new();

    public NavFixture(float width = 20, float depth = 20, float cellSize = 0.25f, float agentRadius = 0.4f)
    {
        var ground = Scene.CreateObject("Ground");
        Surface = ground.AddComponent(new NavSurface { Size = new Vector2(width, depth), CellSize = cellSize, AgentRadius = agentRadius });
    }

    public NavSurface Surface { get; }
    public NavWorld World => NavWorld.Of(Scene);

    /// <summary>A box obstacle of <paramref name="size"/> (x, z) standing at <paramref name="centre"/>.</summary>
    public NavObstacle Wall(string name, Vector3 centre, Vector2 size, float yawDegrees = 0)
    {
        var o = Scene.CreateObject(name, centre);
        o.Transform.LocalScale = new Vector3(size.X, 2, size.Y);
        o.Transform.LocalEulerAngles = new Vector3(0, yawDegrees, 0);
        return o.AddComponent(new NavObstacle());
    }

    public NavAgent Agent(string name, Vector3 at, float stoppingDistance = 0.3f, float speed = 3.5f)
    {
        var o = Scene.CreateObject(name, at);
        return o.AddComponent(new NavAgent { StoppingDistance = stoppingDistance, Speed = speed });
    }

    public void Run(int frames) => Scene.Run(frames, Frame);

    /// <summary>Runs until every agent has stopped at its path's end, or the time is up; true when all arrived.</summary>
    public bool RunUntilArrived(float seconds, params NavAgent[] agents)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(Frame);
            if (AllArrived(agents)) return true;
        }
        return AllArrived(agents);
    }

    public static bool Arrived(NavAgent a) =>
        !a.PathPending && a.HasPath && a.RemainingDistance < a.StoppingDistance && a.Velocity.Length() < 1e-3f;

    private static bool AllArrived(NavAgent[] agents)
    {
        foreach (var a in agents) if (!Arrived(a)) return false;
        return true;
    }

    /// <summary>Distance on the ground plane from p to an axis-aligned box footprint (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 centre, Vector2 size)
    {
        float dx = MathF.Max(0, MathF.Abs(p.X - centre.X) - size.X / 2);
        float dz = MathF.Max(0, MathF.Abs(p.Z - centre.Z) - size.Y / 2);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float len = 0;
        for (int i = 1; i < corners.Count; i++) len += Flat(corners[i] - corners[i - 1]);
        return len;
    }

    public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Samples every segment of a path densely and returns its least clearance from the box.</summary>
    public static float Clearance(IReadOnlyList<Vector3> corners, Vector3 centre, Vector2 size)
    {
        float least = float.MaxValue;
        for (int i = 1; i < corners.Count; i++)
            for (int s = 0; s <= 100; s++)
                least = MathF.Min(least, DistanceToBox(Vector3.Lerp(corners[i - 1], corners[i], s / 100f), centre, size));
        return least;
    }
}
