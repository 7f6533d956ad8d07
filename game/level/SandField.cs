using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>What <see cref="SandField.Build"/> made, for the level to wire up.</summary>
public sealed record SandFieldParts(DestructibleTerrain Terrain, SceneObject Goal, AwakeCircleClipper Clearing);

/// <summary>
/// The diggable sand: a block terrain whose top face sits <c>depth</c> above the ground at
/// <c>origin</c>, so its walls reach the ground the player walks on; a hopper tagged "Goal" beside it;
/// and a clearing cut where the player starts. The dirt pieces come from <see cref="DirtTemplate"/>.
/// </summary>
public static class SandField
{

    /// <summary>
    /// Builds the field with its plane corner (0, 0) at <paramref name="origin"/> on the ground: plane x along
    /// world +x, plane y along world +z. The clearing is centred at <paramref name="clearingAt"/> in plane
    /// units (default: middle of the front edge, 1.5 units in, so a clearing wider than 3 opens onto the
    /// front edge as a way in); the goal stands left of the field unless placed.
    /// </summary>
    public static SandFieldParts Build(Scene scene, Vector3 origin, int columns = 16, int rows = 16, float blockSize = 1f,
        float depth = 1f, Vector2? clearingAt = null, float clearingDiameter = 4f, Vector3? goalPosition = null)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"Sand field needs at least 1 x 1 blocks, got {columns} x {rows}.");
        using var batch = scene.Batch();
        float width = columns * blockSize;
        float length = rows * blockSize;

        var terrainObject = scene.CreateObject("SandField", origin + new Vector3(0, depth, 0));
        var terrain = terrainObject.AddComponent<DestructibleTerrain>(t =>
        {
            t.resolutionX = columns;
            t.resolutionY = rows;
            t.blockSize = blockSize;
            t.depth = depth;
            t.simplifyEpsilonPercent = 1f;
            // One sand tile per two units of ground, whatever the field's size.
            t.material = Looks.SandTop with { TextureScale = MathF.Max(width, length) / 2f };
            t.wallMaterial = Looks.SandWall;
        });

        var goal = BuildHopper(scene, goalPosition ?? origin + new Vector3(-2.5f, 0, length * 0.5f));
        var clearing = BuildClearing(scene, terrainObject.Transform.LocalPosition, terrain, clearingAt ?? new Vector2(width * 0.5f, 1.5f), clearingDiameter);
        return new SandFieldParts(terrain, goal, clearing);
    }

    /// <summary>
    /// Adds the digging tool as a child of <paramref name="player"/>: a kinematic trigger volume tall enough
    /// to meet the blocks' trigger boxes from the ground up to the top face, a pickaxe and a sand spray
    /// that A and S switch on and off. Returns the tool for the player's <c>deformer</c> field.
    /// </summary>
    public static RuntimeCircleClipper AddDiggingTool(SceneObject player, Template dirtPrefab, Animator? playerAnimator = null)
    {
        var scene = player.Scene;
        using var batch = scene.Batch();
        var toolObject = scene.CreateObject("DigTool", new Vector3(0, 0.5f, 0), player.Transform);
        toolObject.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        toolObject.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1.2f, 2.4f, 1.2f) });

        var pickaxe = BuildPickaxe(scene, player.Transform);
        var spray = scene.CreateObject("SandSpray", toolObject.Transform);
        spray.AddComponent<SandSpray>().Build(16, Looks.SandTop with { Lit = false });
        pickaxe.SetActive(false);
        spray.SetActive(false);

        return toolObject.AddComponent<RuntimeCircleClipper>(t =>
        {
            t.player = player;
            t.dirtPrefab = dirtPrefab;
            t.playerAnimator = playerAnimator;
            t.pickaxe = pickaxe;
            t.sandParticle = spray;
        });
    }

    private static SceneObject BuildHopper(Scene scene, Vector3 groundPosition)
    {
        // The goal's origin is the hopper's mouth, where the pieces fly to.
        var goal = scene.CreateObject("DirtHopper", groundPosition + new Vector3(0, 1.6f, 0));
        goal.Tag = Tags.Goal;
        var metal = Looks.DarkSteel;
        var wood = Looks.Wood;
        Part(scene, goal, "Bin", new Vector3(0, -0.55f, 0), new Vector3(1.4f, 0.9f, 1.4f), wood);
        Part(scene, goal, "RimFront", new Vector3(0, -0.05f, -0.72f), new Vector3(1.6f, 0.12f, 0.08f), metal);
        Part(scene, goal, "RimBack", new Vector3(0, -0.05f, 0.72f), new Vector3(1.6f, 0.12f, 0.08f), metal);
        Part(scene, goal, "RimLeft", new Vector3(-0.72f, -0.05f, 0), new Vector3(0.08f, 0.12f, 1.6f), metal);
        Part(scene, goal, "RimRight", new Vector3(0.72f, -0.05f, 0), new Vector3(0.08f, 0.12f, 1.6f), metal);
        Part(scene, goal, "Fill", new Vector3(0, -0.12f, 0), new Vector3(1.3f, 0.05f, 1.3f), Looks.DirtLook);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.55f : 0.55f;
            float z = i < 2 ? -0.55f : 0.55f;
            Part(scene, goal, "Leg", new Vector3(x, -1.3f, z), new Vector3(0.12f, 0.6f, 0.12f), metal);
        }
        return goal;
    }

    private static AwakeCircleClipper BuildClearing(Scene scene, Vector3 terrainPosition, DestructibleTerrain terrain, Vector2 planeCentre, float diameter)
    {
        // This clipper reads world x and y as the plane position, so it floats at the terrain's height plus
        // the plane y; its z is put over the spot it clears, which plays no part in the cut.
        var position = new Vector3(terrainPosition.X + planeCentre.X, terrainPosition.Y + planeCentre.Y, terrainPosition.Z + planeCentre.Y);
        return scene.CreateObject("StartClearing", position).AddComponent<AwakeCircleClipper>(c =>
        {
            c.terrain = terrain;
            c.diameter = diameter;
            c.segmentCount = 32;
        });
    }

    private static SceneObject BuildPickaxe(Scene scene, Transform player)
    {
        var pickaxe = scene.CreateObject("Pickaxe", new Vector3(0.38f, 0.95f, 0.35f), player);
        pickaxe.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        var wood = Looks.Wood;
        var metal = Looks.Steel;
        Level.Build.Part(scene, "Handle", pickaxe.Transform, Primitives.Cylinder, wood, Vector3.Zero, new Vector3(0.06f, 0.75f, 0.06f));
        Part(scene, pickaxe, "Head", new Vector3(0, 0.36f, 0), new Vector3(0.08f, 0.08f, 0.55f), metal);
        return pickaxe;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size, Material look) =>
        Level.Build.Part(scene, name, parent.Transform, Primitives.Box, look, position, size);
}
