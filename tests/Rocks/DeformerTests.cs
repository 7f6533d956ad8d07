/*
 * Feeds a hand-made collision to a `Deformer` and checks the rock's vertices and the rock balance
 * afterwards. `Set` builds a game, a flat strip and a ball and runs the game before anything is
 * hit; `Hit` then makes the contacts, and the tests call `OnCollisionEnter` directly, so no
 * physics decides where they land. One test expects dents and credits, the other expects neither.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;
using Digsite.Tests.Game;
using static Digsite.Tests.Rocks.RockFixture;

namespace Digsite.Tests.Rocks;

public class DeformerTests
{
    // Three points 2 apart on a flat rock, each with a vertex under it: every point makes its own dent.
    private static readonly Vector3[] Points = [new(0, 0, 0), new(2, 0, 0), new(4, 0, 0)];

    private static Mesh Strip()
    {
        // Vertices 0 to 2 lie under the contact points; 3 and 4 lie 3 away on z, out of reach, and
        // only close the triangles.
        var mesh = new Mesh("strip");
        mesh.Set([new(0, 0, 0), new(2, 0, 0), new(4, 0, 0), new(0, 0, 3), new(4, 0, 3)], [], [0, 3, 1, 1, 3, 4, 1, 4, 2]);
        return mesh;
    }

    private static Collision Hit(MeshDeformer rock) =>
        new(rock.GetComponent<MeshCollider>()!, Points.Select(p => new ContactPoint(p, Vector3.UnitY, -0.01f)).ToList(), Vector3.Zero);

    private static (GameFixture game, MeshDeformer rock, Deformer deformer) Set(bool imLast, string tag = Digsite.Game.Core.Tags.DeformableMesh)
    {
        var game = new GameFixture(rock: 5);
        var rock = Rock(game.Scene, Strip(), tag: tag);
        var deformer = game.Scene.CreateObject("Ball").AddComponent(new Deformer { imLast = imLast });
        game.Run();
        return (game, rock, deformer);
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 5)]
    public void Every_contact_point_dents_and_only_a_last_deformer_credits_one_rock_for_each(bool imLast, int rock)
    {
        var (game, target, deformer) = Set(imLast);

        ((Component)deformer).OnCollisionEnter(Hit(target));

        // The balance starts at 5, so three contact points make 8 for a last deformer, while any
        // other dents alike but leaves 5.
        Assert.Equal(rock, game.Manager.rockBalance);
        Assert.Equal(rock.ToString(), game.RockLabel.Value);
        for (int i = 0; i < 3; i++) Assert.Equal(-9.95f, target.vertices[i].Y, 4);
        Assert.Equal(0f, target.vertices[3].Y);
    }

    public enum Miss { Untagged, NoMeshDeformer, DisabledMeshDeformer }

    [Theory]
    [InlineData(Miss.Untagged)]
    [InlineData(Miss.NoMeshDeformer)]
    [InlineData(Miss.DisabledMeshDeformer)]
    public void A_rock_it_cannot_dent_is_left_alone_and_credits_nothing(Miss miss)
    {
        var (game, target, deformer) = Set(imLast: true, tag: miss == Miss.Untagged ? "Untagged" : Digsite.Game.Core.Tags.DeformableMesh);
        // The collision is built while the rock is still whole, so the miss set up next can't
        // change the contacts.
        var hit = Hit(target);
        if (miss == Miss.NoMeshDeformer) game.Scene.Destroy(target);
        if (miss == Miss.DisabledMeshDeformer) target.Enabled = false;
        game.Run();

        ((Component)deformer).OnCollisionEnter(hit);

        Assert.Equal(5, game.Manager.rockBalance);
        Assert.All(target.GetComponent<MeshRenderer>()?.Mesh?.Vertices.ToArray() ?? [], v => Assert.Equal(0f, v.Y));
    }
}
