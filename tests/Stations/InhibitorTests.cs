/*
 * Checks the Inhibitor's payments: the store filling towards its goal, the pause without rock, the
 * first level-up that starts the waves, and goals at the limit of 64-bit numbers. Setup wires an
 * Inhibitor to a spawner, a smoke object and a wall. Pay runs the action directly, one payment
 * step a call, while Stay goes through the interval and the pause; tests use Stay where those two
 * matter.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Stations;

namespace Digsite.Tests.Stations;

public class InhibitorTests
{
    private sealed class Setup
    {
        public readonly StationFixture F;
        public readonly Inhibitor Inhibitor;
        public readonly EnemySpawner Spawner;
        public readonly SceneObject Wall, Smoke;

        public Setup(int rock)
        {
            F = new StationFixture(rock);
            var s = F.Scene;
            Wall = s.CreateObject("TutorialWall");
            F.Game.Manager.tutorialWall = Wall;
            Smoke = s.CreateObject("Smoke");
            Smoke.SetActive(false);
            var spawn = s.CreateObject("SpawnPoints", new Vector3(0, 0, 40));
            for (int i = 0; i < 7; i++) s.CreateObject("Spawn" + i, spawn.Transform);
            Spawner = s.CreateObject("EnemySpawner").AddComponent(new EnemySpawner
            {
                enemy = F.Dirt,
                player = F.Player,
                spawnPoint = spawn.Transform,
                incomingText = s.CreateObject("Incoming").AddComponent<Text>(),
            });
            // Disabled before the constructor runs its frame, so a spawner that a test later finds
            // enabled was switched on by a level-up.
            Spawner.Enabled = false;
            Inhibitor = F.AddStation(new Inhibitor { dirtPrefab = F.Dirt, smokeParticle = Smoke, enemySpawner = Spawner });
            Inhibitor.currentResourceText = s.CreateObject("Stored", Inhibitor.Transform).AddComponent(new Text { Value = "0/1000" });
            Inhibitor.levelText = s.CreateObject("Level", Inhibitor.Transform).AddComponent(new Text { Value = "Lv. 1" });
            F.Game.Run();
        }

        public void Pay() => Inhibitor.DoAction(F.Player);
    }

    [Fact]
    public void With_five_rock_one_payment_stores_five_and_the_next_action_pauses_until_the_player_leaves()
    {
        var x = new Setup(rock: 5);
        x.Pay();
        Assert.Equal(5, x.Inhibitor.currentResourceAmount);
        Assert.Equal("5/1000", x.Inhibitor.currentResourceText!.Value);
        Assert.Equal(0, x.F.Game.Manager.rockBalance);

        // The balance is 0, so this action only pauses. From here the test goes through Stay,
        // because a paused station ignores the player's presence until Leave.
        x.Pay();
        Assert.False(x.Inhibitor.canInteract);
        x.F.Game.Manager.UpdateRockBalance(50);
        for (int i = 0; i < 6; i++) StationFixture.Stay(x.Inhibitor, x.F.PlayerCollider);
        Assert.Equal(5, x.Inhibitor.currentResourceAmount);

        StationFixture.Leave(x.Inhibitor, x.F.PlayerCollider);
        for (int i = 0; i < 3; i++) StationFixture.Stay(x.Inhibitor, x.F.PlayerCollider); // 0.06 s passes the 0.05 s interval
        // One step of 1000 / 100 + 1 = 11 on top of the 5 from the first visit gives 16; the three
        // Stays bring one payment, not three.
        Assert.Equal((16L, 1), (x.Inhibitor.currentResourceAmount, x.Inhibitor.currentLevel)); // kept across the visit
    }

    [Fact]
    public void The_91st_step_at_level_one_levels_up_and_switches_on_the_waves_the_smoke_and_the_wall()
    {
        var x = new Setup(rock: 5000);
        // Each step stores 11, so 90 of them make 990, still short of the goal, and the 91st makes
        // 1001.
        for (int i = 0; i < 90; i++) x.Pay();
        Assert.Equal("990/1000", x.Inhibitor.currentResourceText!.Value);
        Assert.False(x.Spawner.Enabled);

        x.Pay();

        Assert.Equal(2, x.Inhibitor.currentLevel);
        Assert.Equal("Lv. 2", x.Inhibitor.levelText!.Value);
        Assert.Equal((0L, 2000L), (x.Inhibitor.currentResourceAmount, x.Inhibitor.goalResourceAmount));
        // The label still shows the total that reached the goal, although the store is already
        // back at 0 and the 1 above the goal is not carried over. The next payment of 2000 / 100 +
        // 1 = 21 brings the label up to date.
        Assert.Equal("1001/1000", x.Inhibitor.currentResourceText.Value);
        Assert.True(x.Spawner.Enabled);
        Assert.True(x.Smoke.ActiveSelf);
        Assert.False(x.Wall.ActiveSelf);
        Assert.Equal(5000 - 1001, x.F.Game.Manager.rockBalance);
        Assert.InRange(x.F.LiveDirt().Count, 1, 3 * 91);

        x.Pay();
        Assert.Equal("21/2000", x.Inhibitor.currentResourceText.Value);
    }

    [Fact]
    public void Later_level_ups_leave_the_waves_alone()
    {
        var x = new Setup(rock: 100_000);
        // One below the goal, so a single payment levels up: 999 + 11 passes 1000, and later 1999
        // + 21 passes 2000. The goal is then multiplied by the new level, 2000 × 3 = 6000.
        x.Inhibitor.currentResourceAmount = 999;
        x.Pay();
        x.Spawner.Enabled = false; // whatever the waves do after the first level-up is theirs
        x.Inhibitor.currentResourceAmount = 1999;
        x.Pay();
        Assert.Equal(3, x.Inhibitor.currentLevel);
        Assert.Equal(6000, x.Inhibitor.goalResourceAmount);
        Assert.False(x.Spawner.Enabled);
    }

    /// <summary>
    /// Goals grow as 1000 × level!: past 32 bits when leaving level 10, and held at the largest 64-bit
    /// value once the product or the store no longer fits; the step stays a hundredth plus one, at most
    /// the balance.
    /// </summary>
    [Theory]
    [InlineData(9, 362_880_000L, 3_628_800_000L)]
    [InlineData(10, 3_628_800_000L, 39_916_800_000L)]
    [InlineData(18, 6_402_373_705_728_000_000L, long.MaxValue)]
    [InlineData(25, long.MaxValue, long.MaxValue)]
    public void Goals_past_32_bits_are_kept_and_the_largest_value_holds(int level, long goal, long nextGoal)
    {
        const int rock = 1_000_000;
        var x = new Setup(rock);
        x.Inhibitor.currentLevel = level;
        x.Inhibitor.goalResourceAmount = goal;
        x.Inhibitor.currentResourceAmount = goal - 1;

        x.Pay();

        // In all four rows the balance is the smaller number: even the lowest goal gives
        // 362,880,000 / 100 + 1 = 3,628,801, cut to 1,000,000.
        long step = Math.Min(goal / 100 + 1, rock);
        // Tests for overflow by subtracting from the maximum, since the sum itself could wrap.
        // Only the last row needs the clamp; at level 18 the store still fits, and just the next
        // goal, 19 times as large, does not.
        long stored = goal - 1 > long.MaxValue - step ? long.MaxValue : goal - 1 + step;
        Assert.Equal(level + 1, x.Inhibitor.currentLevel);
        Assert.Equal(nextGoal, x.Inhibitor.goalResourceAmount);
        Assert.Equal(0, x.Inhibitor.currentResourceAmount);
        Assert.Equal(rock - step, x.F.Game.Manager.rockBalance);
        Assert.Equal($"{stored}/{goal}", x.Inhibitor.currentResourceText!.Value);

        // The first payment emptied the balance, so it is filled up again. The expected label
        // counts from a store of 0, with rock + rock - step, again 1,000,000, as the cap.
        x.F.Game.Manager.UpdateRockBalance(rock);
        x.Pay();
        Assert.Equal($"{Math.Min(nextGoal / 100 + 1, rock + rock - step)}/{nextGoal}", x.Inhibitor.currentResourceText.Value);
    }
}
