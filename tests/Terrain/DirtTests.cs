/*
 * Follows dug dirt from a block contact to the rock credited in GameManager. Rig builds a small
 * level, and a test passes a block's box to the tool through Enter, which throws a piece and gives
 * the tool its terrain. It then advances the scene until the piece has landed, passes the player's
 * body to the piece and advances again while it flies to the goal. Time matters throughout: a
 * piece needs its jump to finish before a touch is delivered.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Terrain;
using static Digsite.Tests.Terrain.TerrainFixture;

namespace Digsite.Tests.Terrain;

/// <summary>
/// The dig-to-rock chain with contacts delivered by hand: a block entered by the tool, the piece's jump,
/// the player's touch and the flight into the goal.
/// </summary>
public class DirtTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// A fresh level for each test: the field's top at height 1, the player at (4, 0, 2) and the
    /// goal beside the field. The tool starts without a terrain, because it gets one from its first
    /// block contact.
    /// </summary>
    private sealed class Rig
    {
        public readonly Scene scene = new();
        public readonly DestructibleTerrain terrain;
        public readonly RuntimeCircleClipper tool;
        public readonly GameManager game;
        public readonly SceneObject player;
        public readonly BoxCollider playerBody;
        public readonly SceneObject goal;
        public readonly Template dirt;

        public Rig()
        {
            game = scene.CreateObject("GameManager").AddComponent<GameManager>();
            terrain = MakeTerrain(scene, position: new Vector3(0, 1, 0));
            goal = scene.CreateObject("Hopper", new Vector3(-3, 1, 5));
            goal.Tag = "Goal";
            player = scene.CreateObject("Player", new Vector3(4, 0, 2));
            // The piece reacts to the player and the stranger test shows it ignores others, so
            // this tag has to be in place before a touch is delivered.
            player.Tag = "Player";
            // Off, so that the physics world reports no touch of a landed piece: the tests deliver every contact.
            playerBody = player.AddComponent(new BoxCollider { Enabled = false });
            dirt = new GameTemplates(scene).Dirt;
            // The tool is a child of the player with a local offset, so moving the player moves
            // the dig circle too.
            var toolObj = scene.CreateObject("DigTool", new Vector3(0, 0.5f, 0), player.Transform);
            tool = toolObj.AddComponent<RuntimeCircleClipper>(t => { t.player = player; t.dirtPrefab = dirt; });
            scene.Run(1, Frame);
        }

        public BoxCollider BlockBox(int x, int y) => terrain.blocks[x + 10 * y].GetComponent<BoxCollider>()!;

        /// <summary>
        /// Calls the handler directly, so the contact happens at once and does not depend on the
        /// two volumes really meeting.
        /// </summary>
        public void Enter(Component target, Collider other) => target.OnTriggerEnter(other);

        public List<Dirt> Pieces()
        {
            var list = new List<Dirt>();
            scene.FindComponents(list);
            return list;
        }
    }

    [Fact]
    public void One_block_entered_gives_one_piece_that_lands_near_the_player_and_then_becomes_collectable()
    {
        var rig = new Rig();
        var box = rig.BlockBox(4, 2);
        rig.Enter(rig.tool, box);

        var piece = Assert.Single(rig.Pieces());
        // Switching the box off is what limits a block to one piece.
        Assert.False(box.Enabled);
        Assert.Same(rig.terrain, rig.tool.terrain);
        // Thrown at 2.5 times the size the template gives it.
        var templateScale = new Scene().Instantiate(rig.dirt, Vector3.Zero).Transform.LocalScale;
        Assert.Equal(2.5f * templateScale, piece.Transform.LocalScale, new Vector3Comparer(1e-6f));
        var collider = piece.GetComponent<SphereCollider>()!;
        // The collider stays off during the jump and comes on after landing, so the piece cannot
        // be collected in the air.
        Assert.False(collider.Enabled);

        rig.scene.RunSeconds(0.35f, Frame);
        Assert.True(collider.Enabled);
        var p = piece.Transform.Position;
        Assert.Equal(0f, p.Y, 4);
        // The player stands at x 4 and z 2, so the piece must land within half a unit of it on
        // each axis.
        Assert.InRange(p.X, 3.5f, 4.5f);
        Assert.InRange(p.Z, 1.5f, 2.5f);

        // The block's box is off (asserted above), so physics reports it to the tool no more.
        Assert.Equal(0, rig.game.rockBalance);
    }

    [Fact]
    public void The_throw_multiplies_the_template_scale_instead_of_setting_it()
    {
        var rig = new Rig();
        // The level's clod has a unit root, where multiplying and setting look alike: a squashed probe tells them apart.
        var squash = new Vector3(1f, 0.5f, 2f);
        rig.tool.dirtPrefab = new Template("Probe", root => root.Transform.LocalScale = squash);
        rig.Enter(rig.tool, rig.BlockBox(4, 2));
        // The expected scale is (2.5, 1.25, 5); setting the scale to 2.5 outright would give equal
        // axes and fail. The probe carries no Dirt component, so it is looked up by name.
        Assert.Equal(2.5f * squash, rig.scene.Find("Probe")!.Transform.LocalScale, new Vector3Comparer(1e-6f));
    }

    /// <summary>
    /// The flight is timed from the first touch: nothing is credited after 0.4 + 0.3 = 0.7 s, and
    /// the two rock are there by 0.8 s. If the second touch at 0.4 s restarted the flight, the
    /// check at 0.8 s would fail. The last second catches a credit paid twice.
    /// </summary>
    [Fact]
    public void Touched_piece_credits_exactly_two_rock_at_the_end_of_its_flight_once_however_often_it_is_touched()
    {
        var rig = new Rig();
        rig.Enter(rig.tool, rig.BlockBox(4, 2));
        rig.scene.RunSeconds(0.35f, Frame);
        var piece = Assert.Single(rig.Pieces());

        rig.Enter(piece, rig.playerBody);
        Assert.Equal(0, rig.game.rockBalance);
        Assert.Same(rig.goal, piece.SceneObject.Parent);

        rig.scene.RunSeconds(0.4f, Frame);
        rig.Enter(piece, rig.playerBody);     // a second touch mid-flight
        Assert.Equal(0, rig.game.rockBalance);
        rig.scene.RunSeconds(0.3f, Frame);
        Assert.Equal(0, rig.game.rockBalance);

        rig.scene.RunSeconds(0.1f, Frame);
        Assert.Equal(2, rig.game.rockBalance);
        Assert.True(piece.SceneObject.IsDestroyed);
        rig.scene.RunSeconds(1f, Frame);
        Assert.Equal(2, rig.game.rockBalance);
    }

    [Fact]
    public void Pieces_ignore_anything_but_the_player_and_wait_forever_untouched()
    {
        var rig = new Rig();
        rig.Enter(rig.tool, rig.BlockBox(4, 2));
        rig.scene.RunSeconds(0.35f, Frame);
        var piece = Assert.Single(rig.Pieces());
        var stranger = rig.scene.CreateObject("Enemy").AddComponent(new BoxCollider());
        rig.Enter(piece, stranger);
        // Five seconds is far longer than a whole flight, so a piece that expired or left by
        // itself would be noticed.
        rig.scene.RunSeconds(5f, Frame);

        Assert.False(piece.IsDestroyed);
        Assert.False(piece.Collected);
        Assert.Equal(0, rig.game.rockBalance);
    }

    [Fact]
    public void Contacts_with_other_objects_neither_throw_dirt_nor_change_the_terrain()
    {
        var rig = new Rig();
        var rock = rig.scene.CreateObject("Rock").AddComponent(new BoxCollider());
        rig.Enter(rig.tool, rock);
        Assert.Empty(rig.Pieces());
        // The terrain must still be unset, since only contact with a block may supply it.
        Assert.Null(rig.tool.terrain);
        Assert.True(rock.Enabled);
    }

    [Fact]
    public void After_the_first_block_contact_the_tool_digs_every_physics_step()
    {
        var rig = new Rig();
        rig.Enter(rig.tool, rig.BlockBox(4, 2));
        // The circle centre moves to plane point (2, 2 + 1.5), which clears block (2, 3)
        // completely. No further contact is delivered, so the digging must come from the physics
        // steps during the run.
        rig.player.Transform.Position = new Vector3(2, 0, 2);
        rig.scene.Run(3, Frame);
        Assert.Empty(rig.terrain.blocks[2 + 10 * 3].Polygons);

        rig.player.Transform.Position = new Vector3(7, 0, 5);
        rig.scene.Run(3, Frame);
        // The second move puts the centre at (7, 6.5) and shows that digging goes on after the
        // first place.
        Assert.Empty(rig.terrain.blocks[7 + 10 * 6].Polygons);
    }

    [Fact]
    public void A_block_without_a_terrain_parent_stops_the_digging_but_still_throws()
    {
        var rig = new Rig();
        rig.Enter(rig.tool, rig.BlockBox(4, 2));
        var stray = rig.scene.CreateObject("DestructableBlock (stray)").AddComponent(new BoxCollider { IsTrigger = true });
        rig.Enter(rig.tool, stray);
        // Each block contact replaces the terrain, so a block without a terrain parent clears the
        // one found before. The throw does not depend on it, which gives two pieces in total.
        Assert.Null(rig.tool.terrain);
        Assert.Equal(2, rig.Pieces().Count);
        Assert.False(stray.Enabled);
    }
}
