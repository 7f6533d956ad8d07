using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Terrain;

public class SandFieldTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void Field_stands_on_the_ground_with_its_top_raised_by_depth_and_a_clearing_at_the_start()
    {
        var scene = new Scene();
        var origin = new Vector3(-8, 0, 2);
        var parts = SandField.Build(scene, origin, columns: 16, rows: 12, depth: 1.2f, clearingAt: new Vector2(8, 2), clearingDiameter: 4f);
        scene.Run(1, Frame);

        var terrain = parts.Terrain;
        Assert.Equal(origin + new Vector3(0, 1.2f, 0), terrain.Transform.Position);
        // Every vertex lies between the ground and the top face, and the rim walls reach the ground.
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var block in terrain.blocks)
        {
            var toWorld = block.Transform.LocalToWorld;
            foreach (var v in block.mesh.Vertices)
            {
                var w = Vector3.Transform(v, toWorld);
                lowest = MathF.Min(lowest, w.Y);
                highest = MathF.Max(highest, w.Y);
            }
        }
        Assert.Equal(0f, lowest, 4);
        Assert.Equal(1.2f, highest, 4);

        // The clearing: plane (8, 2) is world (0, z 4); the ground there is gone, 3 units to the side it is not.
        Assert.Empty(terrain.blocks[7 + 16 * 1].Polygons);
        Assert.Empty(terrain.blocks[8 + 16 * 2].Polygons);
        Assert.Equal(4, terrain.blocks[3 + 16 * 2].Polygons[0].Count);
        Assert.Equal(new Vector2(8, 2), parts.Clearing.clipPosition);
    }

    [Fact]
    public void Goal_dirt_template_and_digging_tool_are_set_up_for_the_dig()
    {
        var scene = new Scene();
        var parts = SandField.Build(scene, Vector3.Zero);
        Assert.Same(parts.Goal, scene.FindWithTag("Goal"));

        var player = scene.CreateObject("Player", new Vector3(8, 0, 1));
        player.Tag = "Player";
        var dirt = new GameTemplates(scene).Dirt;
        var tool = SandField.AddDiggingTool(player, dirt);
        scene.Run(1, Frame);

        Assert.Same(player, tool.SceneObject.Parent);
        var box = tool.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // The tool's volume spans the ground up to above the top face, where interior blocks' boxes lie.
        float bottom = tool.Transform.Position.Y + box.Center.Y - box.Size.Y / 2;
        float top = tool.Transform.Position.Y + box.Center.Y + box.Size.Y / 2;
        Assert.True(bottom <= 0f && top >= parts.Terrain.depth, $"tool volume {bottom}..{top}");
        Assert.False(tool.pickaxe!.ActiveSelf);
        Assert.False(tool.sandParticle!.ActiveSelf);

        var piece = scene.Instantiate(dirt, new Vector3(3, 0, 3));
        Assert.False(piece.GetComponent<Collider>()!.Enabled);
        Assert.NotNull(piece.GetComponent<Dirt>());
    }

    /// <summary>Moves its object by a fixed amount every physics step while <see cref="perStep"/> is set.</summary>
    private sealed class Walker : Component
    {
        public Vector3 perStep;
        protected internal override void OnPhysicsStep() => Transform.Position += perStep;
    }

    [Fact]
    public void Walking_into_the_sand_carves_a_trench_and_every_piece_collected_adds_two_rock()
    {
        var scene = new Scene();
        var game = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var parts = SandField.Build(scene, Vector3.Zero, columns: 16, rows: 16, clearingAt: new Vector2(8, 2));
        var player = scene.CreateObject("Player", new Vector3(8, 0, 2));
        player.Tag = "Player";
        player.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var walker = player.AddComponent<Walker>();
        var tool = SandField.AddDiggingTool(player, new GameTemplates(scene).Dirt);
        double untouched = TotalArea(parts.Terrain);
        scene.Run(1, 1 / 50f);
        double cleared = untouched - TotalArea(parts.Terrain);

        // Walk 10 units toward +z at 5 units/s, one physics step per frame.
        walker.perStep = new Vector3(0, 0, 0.1f);
        scene.Run(100, 1 / 50f);
        walker.perStep = Vector3.Zero;
        Assert.Same(parts.Terrain, tool.terrain);
        Assert.Equal(new Vector3(8, 0, 12), player.Transform.Position, new Vector3Comparer(1e-3f));

        // The circle ran 1.5 ahead of the tool from z 2 to 12: a trench at least 3 wide through z 3.5 .. 13.5.
        for (int y = 4; y < 13; y++)
        {
            Assert.Empty(parts.Terrain.blocks[7 + 16 * y].Polygons);
            Assert.Empty(parts.Terrain.blocks[8 + 16 * y].Polygons);
        }
        Assert.Equal(4, parts.Terrain.blocks[3 + 16 * 8].Polygons[0].Count);
        Assert.InRange(untouched - cleared - TotalArea(parts.Terrain), 25, 45);

        // One piece per block the tool's volume met, each block's box switched off.
        int spent = parts.Terrain.blocks.Count(b => !b.GetComponent<BoxCollider>()!.Enabled);
        var pieces = new List<Dirt>();
        scene.FindComponents(pieces);
        Assert.True(spent >= 20, $"only {spent} blocks met");
        Assert.Equal(spent, pieces.Count);

        // Walk onto each piece; it flies to the hopper and pays on arrival, 0.75 s later.
        scene.RunSeconds(0.4f, 1 / 50f);
        foreach (var piece in pieces)
        {
            player.Transform.Position = piece.Transform.Position;
            scene.Run(2, 1 / 50f);
            Assert.True(piece.Collected, "the player's touch starts the flight");
        }
        Assert.True(game.rockBalance < 2 * pieces.Count, "no credit before the flights end");
        scene.RunSeconds(1f, 1 / 50f);
        Assert.Equal(2 * pieces.Count, game.rockBalance);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    private static double TotalArea(DestructibleTerrain terrain) => TerrainFixture.TotalArea(terrain);
}
