using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Level.Stress;

/// <summary>What the stress scene puts under load.</summary>
public sealed record StressSettings(int Characters = 30, int FieldColumns = 100, int FieldRows = 100, bool Dig = false);

/// <summary>
/// A scene for measuring: a sand field of any size, the player at its front edge (optionally on a scripted
/// digging walk) and a crowd of workers, warriors and enemies walking on the grass in front of the camera.
/// Every few seconds one fighter falls as a ragdoll and a fresh one of its kind walks in.
/// </summary>
public static class StressScene
{
    /// <summary>The crowd walks in this rectangle of the ground (x from, x to, z from, z to), in front of the camera.</summary>
    public static readonly Vector4 CrowdArea = new(-9f, 9f, -8.5f, -1.5f);
    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);

    public static StressDirector Build(Scene scene, StressSettings settings)
    {
        if (settings.Characters < 0) throw new ArgumentOutOfRangeException(nameof(settings), "The crowd cannot be negative.");
        using var batch = scene.Batch();
        scene.SkyColor = Color.FromBytes(150, 205, 245);
        Sounds.Install(scene);
        var manager = scene.CreateObject("GameManager").AddComponent(new GameManager
        {
            workerSpawnPoint = scene.CreateObject("WorkerSpawnPoint", new Vector3(-8f, 0f, -10f)).Transform,
        });
        var templates = new GameTemplates(scene);
        var level = new LevelContext(scene, templates, manager, Hud.Create(scene));

        // The field's front edge runs along z = 0, centred on x = 0.
        var origin = new Vector3(-settings.FieldColumns * 0.5f, 0f, 0f);
        level.StartSand = SandField.Build(scene, origin, settings.FieldColumns, settings.FieldRows,
            goalPosition: origin + new Vector3(-2.5f, 0f, 2f));
        float extent = MathF.Max(60f, 2f * MathF.Max(settings.FieldColumns, settings.FieldRows) + 40f);
        Ground(scene, extent);
        scene.CreateObject("NavGround").AddComponent(new NavSurface
        {
            Size = new Vector2(24f, 12f), CellSize = WalkableGround.CellSize, AgentRadius = WalkableGround.AgentRadius,
        }).Transform.Position = new Vector3(0f, 0f, -5f);

        var player = scene.Instantiate(templates.Player, PlayerStart, Quaternion.Identity).GetComponent<Player>()!;
        level.Player = player;
        var rig = scene.CreateObject("Main Camera", PlayerStart + FirstLevel.CameraOffset);
        rig.AddComponent(new Camera { FieldOfView = 50f });
        player.cm = rig.AddComponent(new VirtualCamera { Offset = FirstLevel.CameraOffset, Damping = 0.2f });
        player.cm.SetTargets(player.Transform);
        if (settings.Dig) player.SceneObject.AddComponent(new StressDigWalk());

        return AddCrowd(scene, templates, settings.Characters, CrowdArea, level.StartSand.Terrain);
    }

    /// <summary>
    /// Adds the walking crowd of <paramref name="count"/> characters (a third each of workers, warriors and
    /// enemies) and its director to any scene with walkable ground under <paramref name="area"/>.
    /// </summary>
    public static StressDirector AddCrowd(Scene scene, GameTemplates templates, int count, Vector4 area, Terrain.DestructibleTerrain? terrain)
    {
        using var batch = scene.Batch();
        var director = scene.CreateObject("StressDirector").AddComponent(new StressDirector
        {
            templates = templates, terrain = terrain, area = area,
        });
        for (int i = 0; i < count; i++) director.Spawn(i % StressDirector.Kinds, CrowdPoint(scene.Random, i, count, area));
        return director;
    }

    /// <summary>Spread over the crowd area in a loose grid, so they start apart.</summary>
    private static Vector3 CrowdPoint(GameRandom random, int i, int count, Vector4 a)
    {
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 2.5f)));
        int rows = Math.Max(1, (count + columns - 1) / columns);
        float u = (i % columns + 0.5f) / columns, v = (i / columns + 0.5f) / rows;
        return new Vector3(a.X + (a.Y - a.X) * u + random.Range(-0.2f, 0.2f), 0f, a.Z + (a.W - a.Z) * v);
    }

    private static void Ground(Scene scene, float size)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(size, 1f, size);
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = Looks.Grass with { TextureScale = size * 0.375f } });
        var slab = scene.CreateObject("GroundCollider", new Vector3(0f, -0.5f, 0f));
        slab.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
    }
}
