/*
 * Follows a gold piece from contact to its place on the player's back or to its destruction at a
 * target. Contacts are raised with GameFixture.Enter. Parent, collider and gold balance are
 * checked right after the contact, whereas positions are checked once RunSeconds has played the
 * flight.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stacking;

namespace Digsite.Tests.Game;

public class StackableTests
{
    [Fact]
    public void Each_piece_flies_to_the_top_slot_and_adds_one_gold()
    {
        var f = new GameFixture(gold: 2);
        var player = f.AddPlayer();
        var pieces = Enumerable.Range(0, 4).Select(i => f.AddGold(new Vector3(2 * i - 3, 0, 4))).ToArray();
        f.Run();
        for (int i = 0; i < pieces.Length; i++)
        {
            GameFixture.Enter(pieces[i], GameFixture.ColliderOf(player));
            // The balance starts at 2, so piece i brings it to 3 + i: the first gives 3, the
            // fourth 6. It is credited on contact, before the flight has ended.
            Assert.Equal(3 + i, f.Manager.goldBalance);
            Assert.Equal((3 + i).ToString(), f.GoldLabel.Value);
            Assert.False(pieces[i].GetComponent<BoxCollider>()!.Enabled);
        }
        f.RunSeconds(0.3f);
        Assert.NotEqual(2.4f, pieces[3].Transform.LocalPosition.Y, 3); // still in flight
        f.RunSeconds(0.25f);

        // 0.55 seconds after contact the fourth piece rests at index 3, which is 3 * 0.8 = 2.4
        // high.
        PlayerMovementTests.AssertClose(new Vector3(0, 2.4f, 0), pieces[3].Transform.LocalPosition);
        PlayerMovementTests.AssertClose(player.objectKeeper!.Rotation.ToEuler(), pieces[3].Transform.Rotation.ToEuler(), 0.01f);
        Assert.Equal(4, player.stackableObjects.Count);
    }

    [Theory]
    [InlineData("player")]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    public void Only_a_body_tagged_exactly_Player_picks_a_piece_up(string tag)
    {
        var f = new GameFixture();
        // AddEnemy serves here only as a way to get a body with a collider and a tag of choice.
        var other = f.AddEnemy("Other", Vector3.Zero, tag);
        var piece = f.AddGold(new Vector3(0, 0, 1));
        f.Run();
        GameFixture.Enter(piece, GameFixture.ColliderOf(other));
        Assert.True(piece.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(piece.Transform.Parent);
        Assert.Equal(0, f.Manager.goldBalance);
    }

    [Fact]
    public void A_piece_is_picked_up_once_even_by_a_second_player()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var rival = f.AddPlayer(new Vector3(5, 0, 0));
        var piece = f.AddGold(new Vector3(2, 0, 0));
        f.Run();
        GameFixture.Enter(piece, GameFixture.ColliderOf(player));
        // The first pick-up has switched the collider off and moved the piece to its owner, so
        // this second contact must change neither the balance nor the parent.
        GameFixture.Enter(piece, GameFixture.ColliderOf(rival));
        Assert.Equal(1, f.Manager.goldBalance);
        Assert.Empty(rival.stackableObjects);
        Assert.Same(player.objectKeeper, piece.Transform.Parent);
    }

    [Fact]
    public void The_destroying_jump_ends_at_its_slot_and_the_piece_is_gone_after_half_a_second()
    {
        var f = new GameFixture();
        var panel = f.Scene.CreateObject("Panel", new Vector3(4, 0, 4));
        var piece = f.AddGold(new Vector3(0, 1, 0));
        f.Run();
        // The parent changes at once, while the flight takes the 0.5 seconds passed in. At 0.25
        // the piece is above its starting height of 1, and by 0.55 its whole object is destroyed.
        piece.StackToTargetWithJumpp(panel.Transform, 0, 0.5f);
        Assert.Same(panel.Transform, piece.Transform.Parent);
        f.RunSeconds(0.25f);
        Assert.True(piece.Transform.Position.Y > 1f, "the piece arcs upward on its way");
        f.RunSeconds(0.3f);
        Assert.True(piece.SceneObject.IsDestroyed);
    }
}

internal static class QuaternionEuler
{
    public static Vector3 ToEuler(this Quaternion q) => MathUtil.ToEuler(q);
}
