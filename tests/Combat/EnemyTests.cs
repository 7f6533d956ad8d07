/*
 * Checks how an enemy picks its target, when it attacks or chases, and what it does once the
 * target is dead. Init pairs the enemy with the player's warrior of the same order, or with the
 * player, and lists it on the manager; tests of reach and timing set the target by hand instead.
 * No controller plays the animations, so a test reads the attack trigger and deals the hit itself
 * through DamagePlayer.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Tests.Combat;

public class EnemyTests
{
    /// <summary>Enemy i of a wave of five against three warriors: warrior i, or the player (-1) from the fourth on.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(4, -1)]
    public void A_wave_of_five_pairs_with_three_warriors_and_the_rest_go_for_the_player(int order, int warrior)
    {
        var f = new CombatFixture();
        // The array follows the order in which the warriors join the player, which is the order
        // Init counts in: enemy 1 gets the second warrior, enemy 3 finds no fourth and takes the
        // player.
        var warriors = new[] { f.AddWarrior(new(-4, 0, 8), 0), f.AddWarrior(new(0, 0, 8), 1), f.AddWarrior(new(4, 0, 8), 2) };
        var enemies = new Enemy[5];
        for (int i = 0; i < 5; i++)
        {
            enemies[i] = f.AddEnemy(new(i * 2 - 4, 0, 16), "Enemy" + i);
            enemies[i].Init(i, f.Player);
        }

        var enemy = enemies[order];
        Assert.Equal(order, enemy.order);
        Assert.Same(f.Player, enemy.playerScript);
        Assert.Same(warrior < 0 ? f.Player.Transform : warriors[warrior].Transform, enemy.target);
        // The pairing goes both ways: the warrior is given the enemy as its target too.
        if (warrior >= 0) Assert.Same(enemy.Transform, warriors[warrior].myTarget);
        Assert.Equal(enemies, f.Manager.enemies);
    }

    [Fact]
    public void A_warrior_entry_that_no_longer_exists_leaves_the_enemy_without_a_target_and_idle()
    {
        var f = new CombatFixture();
        var warrior = f.AddWarrior(new(0, 0, 6));
        f.Run();
        // Destroyed without dying, so no death clears it from the player's warriors, and Init(0)
        // meets an entry whose object is gone. An empty list would have sent the enemy to the
        // player instead.
        f.Scene.Destroy(warrior.SceneObject);
        f.Run();
        var enemy = f.AddEnemy(new(0, 0, 12));
        enemy.Init(0, f.Player);
        var at = enemy.Transform.Position;

        f.RunSeconds(2f);

        Assert.Null(enemy.target);
        Assert.False(enemy.agent!.Enabled);
        Assert.Equal(at, enemy.Transform.Position);
    }

    /// <summary>Exactly at reach the enemy stops and attacks; a hundredth further it chases at agent speed 3.</summary>
    [Theory]
    [InlineData(1.75f, true)]
    [InlineData(1.76f, false)]
    public void Reach_decides_between_attacking_and_chasing(float distance, bool attacks)
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        var dummy = f.AddDummy(new(0, 0, 0));
        var enemy = f.AddEnemy(new(0, 0, distance));
        enemy.target = dummy.Transform;
        enemy.playerScript = f.Player;
        // One frame of 1/60 s brings 0.49 to about 0.507, past the half second between attacks.
        enemy.timer = 0.49f; // the first frame in reach completes the half second

        f.Scene.Frame(CombatFixture.Frame);

        Assert.Equal(attacks, CombatFixture.TookAttack(enemy.animator!));
        Assert.Equal(attacks ? 1f : 0f, enemy.animator!.GetLayerWeight(AnimParams.ActionLayer));
        Assert.Equal(attacks ? 0f : 3f, enemy.animator.GetFloat(AnimParams.Speed));
        Assert.Equal(attacks ? 0f : 3f, enemy.agent!.Speed);
        if (!attacks) Assert.Equal(dummy.Transform.Position, enemy.agent.Destination);
    }

    [Fact]
    public void In_reach_at_sixty_frames_a_second_it_attacks_every_thirty_frames_and_the_seventh_hit_kills()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        var dummy = f.AddDummy(new(0, 0, 0));
        // The distance is about 1.41, inside the reach of 1.75, so the enemy attacks from where it
        // stands.
        var enemy = f.AddEnemy(new(1f, 0, 1f));
        enemy.target = dummy.Transform;
        enemy.playerScript = f.Player;
        var attackFrames = new List<int>();

        for (int frame = 1; frame <= 240 && !dummy.isDead; frame++)
        {
            f.Scene.Frame(CombatFixture.Frame);
            // TookAttack clears the trigger as it reads it, so one attack is not counted again in
            // the next frame.
            if (!CombatFixture.TookAttack(enemy.animator!)) continue;
            attackFrames.Add(frame);
            enemy.DamagePlayer(); // the attack clip's hit
        }

        // Half a second is 30 frames, so the seventh attack falls on frame 210, and the loop ends
        // there because the dummy is dead.
        Assert.Equal([30, 60, 90, 120, 150, 180, 210], attackFrames);
        Assert.True(dummy.isDead);
        // The expected health is not held at zero: what the last hit takes beyond the remaining
        // health shows as a negative value.
        Assert.Equal(1f - 7 * Enemy.HitDamage, dummy.health, 4);
    }

    /// <summary>Its warrior dies: the enemy stands still for a second, then goes for the first warrior left, or the player.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_its_warrior_dies_it_stands_a_second_then_takes_the_first_warrior_or_the_player(bool anotherWarrior)
    {
        var f = new CombatFixture(playerAt: new(0, 0, -10));
        var paired = f.AddWarrior(new(0, 0, 0), 0);
        var other = anotherWarrior ? f.AddWarrior(new(6, 0, 0), 1) : null;
        var enemy = f.AddEnemy(new(0, 0, 1.5f));
        enemy.Init(0, f.Player);
        f.Run(5);

        paired.GetComponent<Health>()!.TakeDamage(1f);
        f.Run();
        var at = enemy.Transform.Position;
        Assert.False(enemy.agent!.Enabled);
        Assert.Equal(0f, enemy.animator!.GetFloat(AnimParams.Speed));
        // With the frame before it this makes about 0.97 s since the death, still inside the
        // second, so the dead warrior is still the target. The 0.1 s further down carries it past.
        f.RunSeconds(0.95f);
        Assert.Same(paired.Transform, enemy.target);
        Assert.Equal(at, enemy.Transform.Position);

        f.RunSeconds(0.1f);
        Assert.Same(anotherWarrior ? other!.Transform : f.Player.Transform, enemy.target);
        Assert.True(enemy.agent.Enabled);
        // At a chase speed of 3 half a second allows up to 1.5 units, so 0.5 leaves room for the
        // agent to turn and speed up.
        f.RunSeconds(0.5f);
        Assert.True(CombatFixture.Flat(enemy.Transform.Position, at) > 0.5f, "the enemy chases its new target");
    }

    [Fact]
    public void With_no_warrior_and_the_player_dead_every_enemy_stops_and_stays_even_after_the_corpse_is_gone()
    {
        using var log = new LogCapture();
        var f = new CombatFixture(playerAt: new(0, 0, -10));
        var warrior = f.AddWarrior(new(0, 0, 0), 0);
        var first = f.AddEnemy(new(0, 0, 1.5f), "First");
        var second = f.AddEnemy(new(3, 0, -9), "Second");
        first.Init(0, f.Player);
        // There is no second warrior, so this one goes for the player, about 3.2 units away and
        // out of reach.
        second.Init(1, f.Player);
        f.Run(10);
        // Raised by hand, so that the zero checked at the end proves that stopping resets the
        // layer.
        second.animator!.SetLayerWeight(AnimParams.ActionLayer, 1f);

        // Both die before the next frame, so neither enemy finds anyone left to turn to.
        f.Player.GetComponent<Health>()!.TakeDamage(5f);
        warrior.GetComponent<Health>()!.TakeDamage(5f);
        f.Run();
        var firstAt = first.Transform.Position;
        var secondAt = second.Transform.Position;
        // Five seconds also outlast the one second an enemy stands before it looks for a new
        // target, so a late restart would show.
        f.RunSeconds(5f); // the warrior's corpse goes after 3 s

        Assert.True(warrior.SceneObject.IsDestroyed);
        foreach (var (enemy, at) in new[] { (first, firstAt), (second, secondAt) })
        {
            Assert.Equal(at, enemy.Transform.Position);
            Assert.False(enemy.agent!.Enabled);
            Assert.Equal(0f, enemy.animator!.GetLayerWeight(AnimParams.ActionLayer));
            Assert.Equal(0f, enemy.animator.GetFloat(AnimParams.Speed));
        }
        Assert.Empty(log.Errors);
    }
}
