/*
 * Puts warriors through small combat scenes and checks how they walk to a waiting point, chase,
 * strike, change target and go home. The tests build their own CombatFixture, add fighters and
 * then advance the scene by frames, by seconds or until a condition holds. Results are read from
 * the warrior's destination state and target, its agent's speed and its animator. A warrior gets
 * its enemy in one of two ways: the test lists the enemy and calls AttendEnemy, or the enemy's
 * Init brings them together. Enemies that must hold still are disabled, which keeps the distances
 * fixed.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Tests.Combat;

public class WarriorTests
{
    /// <summary>
    /// The points lie 3 units apart, so the 0.5 tolerance used below cannot mistake one for its
    /// neighbour.
    /// </summary>
    private static readonly Vector3[] Points = [new(-3, 0, 6), new(0, 0, 6), new(3, 0, 6)];

    /// <summary>
    /// Warrior numbers only count up: numbers past the last waiting point wrap round to the first ones
    /// instead of indexing past the array.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void A_spawned_warrior_walks_to_its_waiting_point_and_ends_facing_forward(int index, int point)
    {
        var f = new CombatFixture();
        f.WaitingPoints(Points);
        var warrior = f.AddWarrior(new(0, 0, -3), index, spawned: true);
        // The walk starts from a turned pose, so the identity rotation expected at the end has to
        // come from the warrior's own turning.
        warrior.Transform.LocalEulerAngles = new Vector3(0, 140, 0);

        Assert.True(f.RunUntil(() => warrior.myDestination == Destination.StopAction, 6f), "the warrior arrives");
        // The checks below compare rotation and speeds exactly, so the scene runs on a little
        // after arrival to let them settle.
        f.RunSeconds(0.6f);

        Assert.True(CombatFixture.Flat(warrior.Transform.Position, Points[point]) < 0.5f);
        Assert.Equal(Quaternion.Identity, warrior.Transform.LocalRotation);
        Assert.Equal(0f, warrior.navMeshAgent!.Speed);
        Assert.Equal(0f, warrior.animator!.GetFloat(AnimParams.Speed));
    }

    [Fact]
    public void A_warrior_not_spawned_stays_where_it_is()
    {
        var f = new CombatFixture();
        f.WaitingPoints(Points);
        // Index 1 names a real waiting point, (0, 0, 6), so only the spawned flag keeps this
        // warrior from walking there.
        var warrior = f.AddWarrior(new(5, 0, -3), 1, spawned: false);
        f.RunSeconds(2f);
        Assert.Equal(new Vector3(5, 0, -3), warrior.Transform.Position);
        Assert.Equal(Destination.Miner, warrior.myDestination);
    }

    /// <summary>Exactly at reach the warrior stops and fights; a hundredth further it chases at agent speed 3.</summary>
    [Theory]
    [InlineData(1.75f, true)]
    [InlineData(1.76f, false)]
    public void Reach_decides_between_fighting_and_chasing(float distance, bool fights)
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        var warrior = f.AddWarrior(new(0, 0, 0));
        var enemy = f.AddEnemy(new(0, 0, distance));
        enemy.Enabled = false; // a target that stands still
        // Init is not called here, so the test itself puts the enemy on the manager's list and
        // hands it to the warrior.
        f.Manager.enemies.Add(enemy);
        warrior.AttendEnemy(enemy);
        warrior.timer = 0.8f; // any threshold is reached on the first step in reach

        f.Scene.Frame(CombatFixture.Frame * 1.5f); // one physics step

        // The state is Attacking both in reach and out of it; the attack trigger and the two
        // speeds below tell fighting from chasing.
        Assert.Equal(Destination.Attacking, warrior.myDestination);
        Assert.Equal(fights, CombatFixture.TookAttack(warrior.animator!));
        Assert.Equal(fights ? 0f : Fighters.ChaseSpeed, warrior.navMeshAgent!.Speed);
        // The animator's Speed parameter is a separate value from the agent's speed: 4 while the
        // agent chases at 3.
        Assert.Equal(fights ? 0f : 4f, warrior.animator!.GetFloat(AnimParams.Speed));
        if (!fights) Assert.Equal(enemy.Transform.Position, warrior.navMeshAgent.Destination);
    }

    [Fact]
    public void Strikes_come_0_35_to_0_8_s_apart_in_whole_steps_and_the_fourth_fells_an_enemy()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        var warrior = f.AddWarrior(new(0, 0, 0));
        var tough = f.AddEnemy(new(0, 0, 1.2f), "Tough", maxHealth: 1000f);
        tough.Enabled = false;
        f.Manager.enemies.Add(tough);
        warrior.AttendEnemy(tough);
        var gaps = StrikeGaps(f, warrior, strikes: 80);

        // The timer is only looked at in whole steps, so a gap ends on the first step at or past
        // its threshold. With a gap of 0.35 s and a step of 0.02 s, 17.5 steps round up to 18.
        int shortest = (int)MathF.Ceiling(WarriorController.MinAttackGap / f.Scene.Time.StepTime);
        int longest = (int)MathF.Ceiling(WarriorController.MaxAttackGap / f.Scene.Time.StepTime);
        Assert.All(gaps, g => Assert.InRange(g, shortest, longest));
        // A constant gap would pass the range check above, so the spread has to be checked as
        // well.
        Assert.True(gaps.Max() - gaps.Min() >= 4, "the gaps vary from strike to strike");

        // The grunt stands behind the warrior but within reach, and AttendEnemy moves the warrior
        // over to it while the tough enemy is still alive.
        var enemy = f.AddEnemy(new(0, 0, -1.2f), "Grunt");
        enemy.Enabled = false;
        f.Manager.enemies.Add(enemy);
        warrior.AttendEnemy(enemy);
        var health = enemy.GetComponent<Health>()!;
        int hits = 0;
        while (!health.isDead && hits < 10)
        {
            f.Scene.Frame(CombatFixture.Frame);
            if (!CombatFixture.TookAttack(warrior.animator!)) continue;
            // Despite its name, the method here takes health from the enemy the warrior attends.
            // It is called once for each attack trigger seen, so hits equals the number of
            // strikes.
            warrior.DamagePlayer();
            hits++;
        }
        Assert.Equal(4, hits);
        Assert.Equal(0f, health.health);
    }

    [Fact]
    public void When_its_enemy_dies_it_takes_the_first_live_enemy_a_second_later()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        var warrior = f.AddWarrior(new(0, 0, 0));
        var first = f.AddEnemy(new(0, 0, 1.5f), "First");
        var next = f.AddEnemy(new(6, 0, 4), "Next");
        first.Init(0, f.Player);
        next.Init(1, f.Player);
        f.Run(3);

        // One point of damage is enough to kill an enemy with the fixture's default health.
        first.GetComponent<Health>()!.TakeDamage(1f);
        // At 0.9 s the second is not yet over: the dead enemy is still the target and the body
        // still kinematic. The further 0.2 s carries the scene past it, to 1.1 s.
        f.RunSeconds(0.9f);
        Assert.Same(first.Transform, warrior.myTarget);
        Assert.True(warrior.GetComponent<RigidBody>()!.IsKinematic);
        f.RunSeconds(0.2f);

        Assert.Same(next.Transform, warrior.myTarget);
        Assert.False(warrior.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(f.RunUntil(() => Fighters.InReach(warrior.Transform, next.Transform), 4f), "the warrior reaches its next enemy");
    }

    /// <summary>
    /// A cleared wave sends every warrior that fought back to its waiting point, still enabled, and the
    /// next wave's pairing makes it fight again.
    /// </summary>
    [Fact]
    public void After_a_cleared_wave_warriors_walk_back_and_fight_the_next_wave()
    {
        var f = new CombatFixture(playerAt: new(0, 0, -20));
        f.WaitingPoints(Points);
        var warriors = new[] { f.AddWarrior(new(-3, 0, 6), 0, spawned: true), f.AddWarrior(new(0, 0, 6), 1, spawned: true) };
        f.RunSeconds(1f);

        for (int wave = 0; wave < 2; wave++)
        {
            var enemies = new[] { f.AddEnemy(new(-2, 0, 14), "Enemy" + wave + "a"), f.AddEnemy(new(2, 0, 14), "Enemy" + wave + "b") };
            // Nothing calls AttendEnemy in this test: Init brings the fighters together, and enemy
            // i is expected to be met by warrior i. It runs before the enemies are disabled.
            for (int i = 0; i < enemies.Length; i++) enemies[i].Init(i, f.Player);
            foreach (var e in enemies) e.Enabled = false; // only the warriors move

            for (int i = 0; i < warriors.Length; i++)
            {
                // A lambda captures a for loop's variable itself, not its value at that moment;
                // the copy ties the condition to this warrior.
                int at = i;
                Assert.True(f.RunUntil(() => Fighters.InReach(warriors[at].Transform, enemies[at].Transform), 5f), $"wave {wave}: warrior {at} reaches its enemy");
            }
            Assert.True(f.RunUntil(() => warriors.All(w => CombatFixture.TookAttack(w.animator!)), 2f), $"wave {wave}: both warriors strike");
            foreach (var e in enemies) e.GetComponent<Health>()!.TakeDamage(1f);
            // No frame runs between the damage and this check, so a death has to take the enemy
            // off the list within TakeDamage itself.
            Assert.Empty(f.Manager.enemies);

            Assert.True(f.RunUntil(() => warriors.All(w => w.myDestination == Destination.StopAction), 6f), $"wave {wave}: the warriors get home");
            for (int i = 0; i < warriors.Length; i++)
            {
                var w = warriors[i];
                Assert.True(w.Enabled);
                Assert.Null(w.myTarget);
                Assert.True(CombatFixture.Flat(w.Transform.Position, Points[i]) < 0.5f, $"wave {wave}: warrior {i} waits at its point");
                // The layer that plays the attack must be faded out fully, or the warrior would
                // stand at its point still partly in a fighting pose.
                Assert.Equal(0f, w.animator!.GetLayerWeight(AnimParams.ActionLayer));
            }
        }
    }

    /// <summary>
    /// Runs the scene until the wanted number of gaps is gathered and returns them in physics
    /// steps. The first strike only sets the starting mark, so 80 gaps take 81 strikes. If the
    /// scene's step count reaches 100,000 first, the list comes back shorter, or empty if fewer
    /// than two strikes were seen.
    /// </summary>
    private static List<int> StrikeGaps(CombatFixture f, WarriorController warrior, int strikes)
    {
        var gaps = new List<int>();
        // A step count cannot be negative, so -1 marks that no strike has been seen yet.
        long last = -1;
        while (gaps.Count < strikes && f.Scene.Time.StepCount < 100_000)
        {
            f.Scene.Frame(f.Scene.Time.StepTime); // one step a frame: trigger and step line up
            if (!CombatFixture.TookAttack(warrior.animator!)) continue;
            long now = f.Scene.Time.StepCount;
            if (last >= 0) gaps.Add((int)(now - last));
            last = now;
        }
        return gaps;
    }
}
