using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>
/// Where minions and enemies may walk: the whole play area (the fence keeps them in), minus the two sand fields (a raised layer, and
/// pits once dug) and the dirt hopper. Buildings and props add their own footprints.
/// </summary>
public static class WalkableGround
{
    public const float CellSize = 0.25f;

    /// <summary>The surface runs this far past the fence on every side, so the fence's own footprint is what keeps paths in.</summary>
    public const float Margin = 2f;
    public const float AgentRadius = 0.4f;

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        scene.CreateObject("NavGround", FirstLevel.PlayAreaCentre).AddComponent(new NavSurface { Size = FirstLevel.PlayAreaSize + new Vector2(2f * Margin), CellSize = CellSize, AgentRadius = AgentRadius });
        Footprint(scene, "SandFootprint", level.StartSand);
        Footprint(scene, "FarSandFootprint", level.FarSand);
        if (level.StartSand.Goal is { } goal)
            scene.CreateObject("HopperFootprint", goal.Transform.Position with { Y = 0f }).AddComponent(new NavObstacle { Size = new Vector3(1.6f, 1f, 1.6f) });
    }

    private static void Footprint(Scene scene, string name, SandFieldParts field)
    {
        var terrain = field.Terrain;
        var plane = new Vector2(terrain.resolutionX, terrain.resolutionY) * terrain.blockSize;
        var corner = terrain.Transform.Position;
        var sand = scene.CreateObject(name, new Vector3(corner.X + plane.X * 0.5f, 0f, corner.Z + plane.Y * 0.5f));
        sand.AddComponent(new NavObstacle { Size = new Vector3(plane.X, 1f, plane.Y) });
    }
}
