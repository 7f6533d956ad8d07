using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>What <see cref="SandField.Build"/> made, for the level and the player template to wire up.</summary>
public sealed record SandFieldParts(DestructibleTerrain Terrain, SceneObject Goal, Template DirtTemplate, AwakeCircleClipper Clearing);

/// <summary>
/// The diggable sand: a block terrain whose top face sits <c>depth</c> above the ground at
/// <c>origin</c>, so its walls reach the ground the player walks on; a hopper tagged "Goal" beside it;
/// the dirt piece template; and a clearing cut where the player starts.
/// </summary>
public static class SandField
{
    public static readonly Material SandTop = new(new Color(0.95f, 0.82f, 0.56f), Textures.Sand);
    public static readonly Material SandWall = new(new Color(0.62f, 0.47f, 0.28f), Textures.SandWall);
    public static readonly Material DirtLook = new(new Color(0.55f, 0.4f, 0.24f), Textures.Sand);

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
            t.material = SandTop with { TextureScale = MathF.Max(width, length) / 2f };
            t.wallMaterial = SandWall;
        });

        var goal = BuildHopper(scene, goalPosition ?? origin + new Vector3(-2.5f, 0, length * 0.5f));
        var clearing = BuildClearing(scene, terrainObject.Transform.LocalPosition, terrain, clearingAt ?? new Vector2(width * 0.5f, 1.5f), clearingDiameter);
        return new SandFieldParts(terrain, goal, DirtTemplate(), clearing);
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
        spray.AddComponent<SandSpray>().Build(16, SandTop with { Lit = false });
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

    /// <summary>
    /// A clod of sand: the root keeps unit scale (the tool throws it at 2.5 times, the flight shrinks it
    /// back to 1) and carries a trigger that stays off until the piece lands.
    /// </summary>
    public static Template DirtTemplate() => new("Dirt", root =>
    {
        var clod = root.Scene.CreateObject("Clod", root.Transform);
        clod.Transform.LocalScale = new Vector3(0.16f, 0.13f, 0.16f);
        clod.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere, Material = DirtLook });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.12f }).Enabled = false;
        root.AddComponent<Dirt>();
    });

    private static SceneObject BuildHopper(Scene scene, Vector3 groundPosition)
    {
        // The goal's origin is the hopper's mouth, where the pieces fly to.
        var goal = scene.CreateObject("DirtHopper", groundPosition + new Vector3(0, 1.6f, 0));
        goal.Tag = "Goal";
        var metal = new Material(new Color(0.45f, 0.5f, 0.55f), Textures.Metal);
        var wood = new Material(new Color(0.6f, 0.42f, 0.25f), Textures.Wood);
        Part(scene, goal, "Bin", new Vector3(0, -0.55f, 0), new Vector3(1.4f, 0.9f, 1.4f), wood);
        Part(scene, goal, "RimFront", new Vector3(0, -0.05f, -0.72f), new Vector3(1.6f, 0.12f, 0.08f), metal);
        Part(scene, goal, "RimBack", new Vector3(0, -0.05f, 0.72f), new Vector3(1.6f, 0.12f, 0.08f), metal);
        Part(scene, goal, "RimLeft", new Vector3(-0.72f, -0.05f, 0), new Vector3(0.08f, 0.12f, 1.6f), metal);
        Part(scene, goal, "RimRight", new Vector3(0.72f, -0.05f, 0), new Vector3(0.08f, 0.12f, 1.6f), metal);
        Part(scene, goal, "Fill", new Vector3(0, -0.12f, 0), new Vector3(1.3f, 0.05f, 1.3f), DirtLook);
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
        var wood = new Material(new Color(0.55f, 0.38f, 0.22f), Textures.Wood);
        var metal = new Material(new Color(0.6f, 0.62f, 0.66f), Textures.Metal);
        var handle = Part(scene, pickaxe, "Handle", Vector3.Zero, new Vector3(0.06f, 0.75f, 0.06f), wood);
        handle.GetComponent<MeshRenderer>()!.Mesh = Primitives.Cylinder;
        Part(scene, pickaxe, "Head", new Vector3(0, 0.36f, 0), new Vector3(0.08f, 0.08f, 0.55f), metal);
        return pickaxe;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size, Material look)
    {
        var part = scene.CreateObject(name, position, parent.Transform);
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = look });
        return part;
    }
}
