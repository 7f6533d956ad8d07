/*
 * Checks what a death changes at once, inside TakeDamage, and what the survivors do afterwards.
 * The fixture's fighters have 1 health, so a single hit of 1 kills. The list and Enabled checks
 * stand before the next frame on purpose: run a frame first and they would no longer show that the
 * clean-up is immediate.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Tests.Combat;

public class DeathBookkeepingTests
{
    [Fact]
    public void A_dead_enemy_leaves_the_live_enemies_at_once_and_warriors_never_pick_it()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        var warrior = f.AddWarrior(new(0, 0, 0));
        var dying = f.AddEnemy(new(0, 0, 1.5f), "Dying");
        var other = f.AddEnemy(new(4, 0, 6), "Other");
        dying.Init(0, f.Player);
        other.Init(1, f.Player);
        f.Run();

        dying.GetComponent<Health>()!.TakeDamage(1f);

        Assert.Equal([other], f.Manager.enemies);
        Assert.False(dying.Enabled);
        Assert.False(dying.agent!.Enabled);
        // The corpse still lies 1.5 units away while the other enemy started about 7.2 units off,
        // so the choice shows that a dead enemy is passed over even when it is nearer.
        f.RunSeconds(1.1f);
        Assert.Same(other.Transform, warrior.myTarget);
    }

    [Fact]
    public void A_dead_warrior_leaves_the_players_warriors_at_once_and_enemies_never_pick_it()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -6));
        var dying = f.AddWarrior(new(0, 0, 0), 0);
        var other = f.AddWarrior(new(5, 0, 0), 1);
        var enemy = f.AddEnemy(new(0, 0, 1.5f));
        // Order 0 pairs the enemy with the first warrior, the one about to die, so it has to find
        // a new target afterwards.
        enemy.Init(0, f.Player);
        f.Run();

        dying.GetComponent<Health>()!.TakeDamage(1f);

        Assert.Equal([other], f.Player.myWarriors);
        Assert.False(dying.Enabled);
        Assert.False(dying.navMeshAgent!.Enabled);
        f.RunSeconds(1.1f);
        Assert.Same(other.Transform, enemy.target);
    }

    /// <summary>The kind flag decides what is switched off, the tag which list is cleaned.</summary>
    [Fact]
    public void A_minion_tagged_enemy_loses_its_warrior_behaviour_and_leaves_the_enemies_not_the_warriors()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -6));
        var warrior = f.AddWarrior(new(0, 0, 0));
        // Only the tag changes and the kind flag stays a warrior's, so the two disagree and each
        // one's effect can be told apart.
        warrior.SceneObject.Tag = Tags.Enemy;
        var asEnemy = warrior.SceneObject.AddComponent(new Enemy { agent = warrior.navMeshAgent, animator = warrior.animator });
        // Init is not called on this enemy, so the test lists it by hand.
        f.Manager.enemies.Add(asEnemy);
        f.Run();

        warrior.GetComponent<Health>()!.TakeDamage(1f);

        Assert.False(warrior.Enabled);
        Assert.True(asEnemy.Enabled);
        Assert.Empty(f.Manager.enemies);
        Assert.Equal([warrior], f.Player.myWarriors);
    }

    [Fact]
    public void A_second_death_pass_finds_nothing_more_to_remove()
    {
        using var log = new LogCapture();
        var f = new CombatFixture(playerAt: new(0, 0, -6));
        var warrior = f.AddWarrior(new(0, 0, 0), 0);
        var other = f.AddWarrior(new(4, 0, 0), 1);
        f.Run();
        var health = warrior.GetComponent<Health>()!;

        health.TakeDamage(1f);
        // This hit lands on a warrior already dead; the other warrior must stay listed and the
        // corpse must still go without an error.
        health.TakeDamage(0.25f);
        f.RunSeconds(3.1f);

        Assert.Equal([other], f.Player.myWarriors);
        Assert.True(warrior.SceneObject.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
