/*
 * Runs the stacking and fighting rules with the engine moving the bodies and finding the contacts,
 * so the tests only push the stick or call the animation triggers. The first two use the small
 * GameFixture, and the last walks to the dummy in the real level and lets the sword animation deal
 * the hits.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;
using Digsite.Game.Players;

namespace Digsite.Tests.Game;

/// <summary>The same rules with the physics world reporting the contacts instead of the test.</summary>
public class PhysicsPlayTests
{
    [Fact]
    public void Walking_over_gold_pieces_stacks_them_once_each()
    {
        var f = new GameFixture();
        var player = f.AddPlayer(speed: 2f);
        var pieces = new[] { f.AddGold(new Vector3(3, 0, 0)), f.AddGold(new Vector3(6, 0, 0)) };
        f.Scene.Input.Joystick.SetAxes(1, 0);
        // The player covers about 10 units in this time, well past the pieces at 3 and 6.
        f.RunSeconds(2.5f); // 4 units per second: both are passed
        f.Scene.Input.Joystick.SetAxes(0, 0);
        // The rest gives the second piece time to finish its way to the back before its position
        // is checked.
        f.RunSeconds(0.6f);

        // The list keeps the order of pickup, and a repeated contact with the same piece would
        // make it longer.
        Assert.Equal(pieces, player.stackableObjects);
        Assert.Equal(2, f.Manager.goldBalance);
        Assert.Equal("2", f.GoldLabel.Value);
        // The second piece rests 0.8 up in the keeper's local space, so the check holds whichever
        // way the player has turned.
        PlayerMovementTests.AssertClose(player.objectKeeper!.TransformPoint(new Vector3(0, 0.8f, 0)), pieces[1].Transform.Position);
    }

    [Fact]
    public void The_collider_toggle_makes_the_enemy_still_inside_the_new_target()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var first = f.AddEnemy("First", new Vector3(0.6f, 0, 0));
        var second = f.AddEnemy("Second", new Vector3(-0.6f, 0, 0.3f));
        f.Run(3);
        var firstTarget = player.target;
        Assert.NotNull(firstTarget);
        // Both enemies stand in reach and either may be chosen first, so the roles are taken from
        // the result.
        var (victim, survivor) = firstTarget == first.Transform ? (first, second) : (second, first);

        // The test calls the animation's triggers itself: ten hits use up full health, and the end
        // trigger is called after them as at the close of a swing.
        for (int i = 0; i < 10; i++) player.AnimAttackTrigger();
        player.AnimEndTrigger();
        Assert.True(victim.isDead);
        Assert.Null(player.target);
        f.Run(3);

        // The survivor never left the player's reach, so there was no fresh approach to report it;
        // it has to be found again without moving.
        Assert.Same(survivor.Transform, player.target);
        Assert.Equal(1f, player.animator!.GetLayerWeight(1));
    }

    [Fact]
    public void The_level_dummy_is_attacked_when_the_player_walks_up_and_dies_as_a_ragdoll()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        FirstLevel.Build(scene);
        var player = scene.Find("Player")!.GetComponent<Player>()!;
        var dummy = scene.FindWithTag("Enemy")!;
        var toDummy = dummy.Transform.Position - player.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(toDummy.X, 0, toDummy.Z));
        scene.Input.Joystick.SetAxes(dir.X, dir.Z);
        // Walks until a target is set; the cap of 300 frames makes a missed dummy fail the assert
        // below instead of looping for ever.
        for (int i = 0; i < 300 && player.target is null; i++) scene.Frame(GameFixture.Frame);
        scene.Input.Joystick.SetAxes(0, 0);
        Assert.Same(dummy.Transform, player.target);

        var head = dummy.FindDescendant(Bones.Head)!;
        float headHeight = head.Transform.Position.Y;
        // One hit per swing and ten hits to kill, plus half a second for the body to drop.
        scene.RunSeconds(Clips.SwordSwing.Length * 10 + 0.5f);
        // A fall of more than 0.8 shows that the bones were released, since a dummy frozen on its
        // feet would keep its head up.
        Assert.True(head.Transform.Position.Y < headHeight - 0.8f, $"the head fell from {headHeight} to {head.Transform.Position.Y}");
        scene.RunSeconds(3f);
        Assert.True(dummy.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
