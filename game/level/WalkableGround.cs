using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>
/// Where minions may walk: the whole grass ground, minus the start sand field (a raised layer, and pits
/// once dug) and its dirt hopper. Buildings and props add their own footprints.
/// </summary>
public static class WalkableGround
{
    public const float Size = 80f;
    public const float CellSize = 0.25f;
    public const float AgentRadius = 0.4f;

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        scene.CreateObject("NavGround").AddComponent(new NavSurface { Size = new Vector2(Size, Size), CellSize = CellSize, AgentRadius = AgentRadius });

        var terrain = level.StartSand.Terrain;
        var plane = new Vector2(terrain.resolutionX, terrain.resolutionY) * terrain.blockSize;
        var corner = terrain.Transform.Position;
        var sand = scene.CreateObject("SandFootprint", new Vector3(corner.X + plane.X * 0.5f, 0f, corner.Z + plane.Y * 0.5f));
        sand.AddComponent(new NavObstacle { Size = new Vector3(plane.X, 1f, plane.Y) });

        var hopper = level.StartSand.Goal.Transform.Position;
        scene.CreateObject("HopperFootprint", hopper with { Y = 0f }).AddComponent(new NavObstacle { Size = new Vector3(1.6f, 1f, 1.6f) });
    }
}
