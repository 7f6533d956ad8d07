/*
 * Exercises the player's carried stack, warrior list, level-up display, camera retargeting and
 * sword attack in a headless scene. The usual course is to build a GameFixture, add bodies to it,
 * run it, and then raise contacts by hand with GameFixture.Enter and Leave, so a test decides who
 * touches whom and in what order. Animation events are likewise called directly: AnimAttackTrigger
 * lands the blow, then AnimEndTrigger decides whether the attack goes on. Tweened results are read
 * only after RunSeconds has carried the scene past the end of the movement, while results that
 * must be immediate are read with no frame in between.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Players;
using Digsite.Game.Stacking;

namespace Digsite.Tests.Game;

public class PlayerStackTests
{
    [Fact]
    public void Pieces_stack_in_slots_of_point_eight_and_the_middle_one_leaves_without_animation()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var pieces = new[] { f.AddGold(new Vector3(3, 0, 0)), f.AddGold(new Vector3(-3, 0, 2)), f.AddGold(new Vector3(0, 0, 5)) };
        f.Run();
        var box = GameFixture.ColliderOf(player);
        // The three contacts come with no frame between them, so the flights overlap; the 0.6
        // seconds that follow let all of them land before any height is read.
        foreach (var p in pieces) GameFixture.Enter(p, box);
        f.RunSeconds(0.6f);

        Assert.Equal(pieces, player.stackableObjects);
        Assert.All(pieces, p => Assert.Same(player.objectKeeper, p.Transform.Parent));
        // Height is the list index times 0.8, giving 0, 0.8 and 1.6. Rounding to four places is
        // needed because the sequences are compared exactly, without a tolerance.
        Assert.Equal([0f, 0.8f, 1.6f], pieces.Select(p => MathF.Round(p.Transform.LocalPosition.Y, 4)));

        // pieces[2] moves from index 2 to index 1, so its height must fall from 1.6 to 0.8 inside
        // this call. No frame runs before the checks, and the tween count of zero shows that the
        // height was set directly.
        player.RemoveStackable(pieces[1]);

        Assert.Equal([pieces[0], pieces[2]], player.stackableObjects);
        Assert.Equal(0.8f, pieces[2].Transform.LocalPosition.Y, 5);
        Assert.Equal(0, f.Scene.Tweens.Count);
    }

    [Fact]
    public void Removing_a_piece_that_is_not_carried_only_re_lays_the_stack()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var carried = f.AddGold(new Vector3(1, 0, 0));
        var stranger = f.AddGold(new Vector3(9, 0, 0));
        f.Run();
        GameFixture.Enter(carried, GameFixture.ColliderOf(player));
        carried.Transform.LocalPosition = new Vector3(0, 5, 0);
        // With the pick-up flight killed and no frame run afterwards, only the re-lay inside
        // RemoveStackable can bring the piece back from height 5 to slot 0.
        f.Scene.Tweens.Kill(carried.Transform);

        player.RemoveStackable(stranger);

        Assert.Equal([carried], player.stackableObjects);
        Assert.Equal(Vector3.Zero, carried.Transform.LocalPosition);
    }

    [Fact]
    public void Re_laying_skips_pieces_that_have_left_the_player_and_keeps_the_list_slots()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var station = f.Scene.CreateObject("Forge", new Vector3(10, 0, 0));
        var pieces = Enumerable.Range(0, 3).Select(i => f.AddGold(new Vector3(i, 0, 3))).ToArray();
        f.Run();
        foreach (var p in pieces) GameFixture.Enter(p, GameFixture.ColliderOf(player));
        f.RunSeconds(0.6f);
        // A station throws the middle piece and strips its component before dropping it from the list.
        pieces[1].StackToTargetWithJump(station.Transform, 0, 0.5f);
        // This destroys the component, not its SceneObject, so the body lives on under the station
        // and its Transform can still be read below. The player's list is not told and keeps the
        // entry.
        f.Scene.Destroy(pieces[1]);
        f.Run();
        // Pushed out of place on purpose: reaching 1.6 again proves that picking up the late piece
        // re-lays the whole stack, not only the newcomer.
        pieces[2].Transform.LocalPosition = new Vector3(0, 9, 0);

        var late = f.AddGold(new Vector3(0, 0, -2));
        f.Run();
        GameFixture.Enter(late, GameFixture.ColliderOf(player));
        f.RunSeconds(0.6f);

        Assert.Same(station.Transform, pieces[1].Transform.Parent);
        Assert.Equal(0f, pieces[1].Transform.LocalPosition.Y, 4);
        // The departed piece still takes up index 1, so this one stays at 2 * 0.8 = 1.6 and the
        // late one lands at 3 * 0.8 = 2.4. Closing the gap would give 0.8 and 1.6 instead.
        Assert.Equal(1.6f, pieces[2].Transform.LocalPosition.Y, 4);
        Assert.Equal(2.4f, late.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_same_warrior_added_twice_is_listed_twice()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var warrior = f.Scene.CreateObject("Warrior").AddComponent<WarriorController>();
        player.AddWarrior(warrior);
        player.AddWarrior(warrior);
        Assert.Equal([warrior, warrior], player.myWarriors);
    }

    [Fact]
    public void Level_up_ends_show_67_then_80_and_punch_the_label_and_sign()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        f.Run();
        var holder = player.levelText!.Transform.Parent!;
        var rest = holder.LocalScale;
        // The mid-punch check is a multiple of this scale, so with a rest size of zero any
        // positive scale would pass it.
        Assert.True(rest.X > 0f, $"label holder at rest scale {rest}");

        player.LevelUpStop();

        Assert.Equal("Lv. 67", player.levelText.Value);
        Assert.False(player.levelParticle!.ActiveSelf);
        f.RunSeconds(0.25f);
        // The punch adds its own size again at the peak: well past 1.75 times the rest size mid-way.
        Assert.True(holder.LocalScale.X > 1.75f * rest.X, $"label holder at {holder.LocalScale} mid-punch, {rest} at rest");
        // The sign is back at scale zero once the punch is over, so its peak is held against a
        // fixed size instead of a multiple of its rest size.
        Assert.True(player.powerUpText!.LocalScale.Y > 2f, $"power-up sign at {player.powerUpText.LocalScale} mid-punch");
        f.RunSeconds(1.1f);
        // 1.35 seconds after the call the punch is over. The comparison is exact, so the end of
        // the tween must restore the rest scale without leaving any drift.
        Assert.Equal(rest, holder.LocalScale);
        Assert.Equal(Vector3.Zero, player.powerUpText.LocalScale);

        player.LevelUpStop();
        Assert.Equal("Lv. 80", player.levelText.Value);
        Assert.Equal(80, player.currentLevel);
        Assert.Equal((4.5f, 2.25f, 45), (player.deformer!.diameter, player.deformer.radius, player.deformer.segmentCount));
    }

    [Fact]
    public void Camera_target_change_points_follow_and_look_at_to_the_target()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        player.cm = f.Scene.CreateObject("Rig").AddComponent<VirtualCamera>();
        var spot = f.Scene.CreateObject("Spot").Transform;
        player.CameraTargetChange(spot);
        Assert.Same(spot, player.cm.Follow);
        Assert.Same(spot, player.cm.LookAt);
    }
}

public class PlayerAttackTests
{
    /// <summary>
    /// The enemies stand one unit away along +X and +Z, so the direction the player faces tells
    /// which of them was chosen. Both are only set up here; no contact has been raised when this
    /// returns.
    /// </summary>
    private static (GameFixture f, Player player, Health first, Health second) TwoEnemies()
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var first = f.AddEnemy("First", new Vector3(1, 0, 0));
        var second = f.AddEnemy("Second", new Vector3(0, 0, 1));
        f.Run();
        return (f, player, first, second);
    }

    [Fact]
    public void The_first_enemy_in_is_targeted_and_a_second_is_ignored()
    {
        var (_, player, first, second) = TwoEnemies();
        GameFixture.Enter(player, GameFixture.ColliderOf(first));
        GameFixture.Enter(player, GameFixture.ColliderOf(second));

        Assert.Same(first.Transform, player.target);
        Assert.True(player.kilic!.ActiveSelf);
        Assert.Equal(1f, player.animator!.GetLayerWeight(1));
        Assert.True(player.animator.IsTriggerSet("attack"));
        // Forward is +X, towards the first enemy at (1, 0, 0); turning to the second would have
        // given +Z.
        PlayerMovementTests.AssertClose(Vector3.UnitX, player.Transform.Forward);
    }

    /// <summary>
    /// The tag must match exactly, including case: "enemy" is refused just as an unrelated tag is.
    /// </summary>
    [Theory]
    [InlineData("Minion")]
    [InlineData("enemy")]
    [InlineData("Player")]
    public void Bodies_not_tagged_Enemy_start_no_attack(string tag)
    {
        var f = new GameFixture();
        var player = f.AddPlayer();
        var other = f.AddEnemy("Other", new Vector3(1, 0, 0), tag);
        f.Run();
        GameFixture.Enter(player, GameFixture.ColliderOf(other));
        Assert.Null(player.target);
        Assert.False(player.kilic!.ActiveSelf);
    }

    [Fact]
    public void Ten_hits_fell_the_target_and_the_collider_toggle_picks_the_next_one()
    {
        var (f, player, first, second) = TwoEnemies();
        GameFixture.Enter(player, GameFixture.ColliderOf(first));
        GameFixture.Enter(player, GameFixture.ColliderOf(second));
        var box = player.GetComponent<BoxCollider>()!;
        // The blow has to come before the swing end, because the swing end is what looks at the
        // target's state. Nine rounds leave the target in place; the tenth fells it, and that
        // round's AnimEndTrigger clears the target, hides the sword and drops the layer weight to
        // 0.
        for (int hit = 1; hit <= 10; hit++)
        {
            player.AnimAttackTrigger();
            player.AnimEndTrigger();
            if (hit < 10) Assert.Same(first.Transform, player.target);
        }
        Assert.True(first.isDead);
        Assert.Null(player.target);
        Assert.False(player.kilic!.ActiveSelf);
        Assert.Equal(0f, player.animator!.GetLayerWeight(1));
        // The box must be on again by the end of the call, since an enemy already standing inside
        // can only be reported as entering anew through an enabled collider.
        Assert.True(box.Enabled);

        // The physics world reports the enemy still inside as entering again once the box is back on.
        GameFixture.Enter(player, GameFixture.ColliderOf(second));

        Assert.Same(second.Transform, player.target);
        Assert.True(player.kilic.ActiveSelf);
        Assert.Equal(1f, player.animator.GetLayerWeight(1));
    }

    [Fact]
    public void The_swing_end_keeps_attacking_a_living_target_and_drops_a_disabled_one()
    {
        var (_, player, first, _) = TwoEnemies();
        GameFixture.Enter(player, GameFixture.ColliderOf(first));
        player.AnimEndTrigger();
        Assert.Same(first.Transform, player.target);
        Assert.Equal(1f, player.animator!.GetLayerWeight(1));

        // Only the Health component is switched off; the enemy is neither dead nor destroyed. That
        // alone makes the next swing end let go of it.
        first.Enabled = false;
        player.AnimEndTrigger();
        Assert.Null(player.target);
    }

    [Fact]
    public void Any_enemy_leaving_ends_the_attack()
    {
        var (_, player, first, second) = TwoEnemies();
        GameFixture.Enter(player, GameFixture.ColliderOf(first));
        GameFixture.Enter(player, GameFixture.ColliderOf(second));

        // The one leaving was ignored on entry and is not the target, yet the attack on the first
        // enemy ends: the exit is not compared with the current target.
        GameFixture.Leave(player, GameFixture.ColliderOf(second));

        Assert.Null(player.target);
        Assert.False(player.kilic!.ActiveSelf);
        Assert.Equal(0f, player.animator!.GetLayerWeight(1));
    }

    [Fact]
    public void Attack_events_without_a_target_do_nothing()
    {
        var (_, player, first, _) = TwoEnemies();
        player.AnimAttackTrigger();
        player.AnimEndTrigger();
        // Health starts at 1, so an unchanged 1 means that no blow landed.
        Assert.Equal(1f, first.health);
        Assert.True(player.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_destroyed_target_counts_as_none()
    {
        var (f, player, first, second) = TwoEnemies();
        GameFixture.Enter(player, GameFixture.ColliderOf(first));
        f.Scene.Destroy(first.SceneObject);
        f.Run();
        // The player may still hold a reference to the destroyed enemy here, so the blow must cope
        // with it. The test calls neither AnimEndTrigger nor Leave, so the second enemy is
        // accepted only because a destroyed target counts as an empty place.
        player.AnimAttackTrigger();
        GameFixture.Enter(player, GameFixture.ColliderOf(second));
        Assert.Same(second.Transform, player.target);
    }
}
