/*
 * Plays one whole fight in the built level and checks the lists of the living after each frame of
 * it. Warriors are first placed and given time to reach their points, then the spawner is switched
 * on and its timer pushed forward. The frame loop collects enemies as they appear and compares the
 * manager's and the player's lists with the fighters' health. When one side has lost, the scene
 * runs on so that survivors can settle and the dead be removed.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;

namespace Digsite.Tests.Combat;

/// <summary>
/// The real level, headless, with real physics, navigation and animation: the hits are dealt only by the
/// attack clips' events. A wave of five meets three warriors at their waiting points and the player.
/// </summary>
public class WaveSceneTests
{
    [Fact]
    public void A_wave_of_five_against_three_warriors_and_the_player_plays_out_with_every_death_taken_off_its_list()
    {
        using var log = new LogCapture();
        // A fixed seed makes the random choices repeat from run to run. Component errors are
        // caught, so the log opened above is what shows them at the end.
        var scene = new Scene(seed: 3) { CatchComponentErrors = true };
        FirstLevel.Build(scene);
        var manager = GameManager.Instance!;
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        var playerHealth = player.GetComponent<Health>()!;
        var spawner = scene.FindComponent<EnemySpawner>()!;
        var warriorTemplate = WarriorTemplate.Create();
        var warriors = new List<WarriorController>();
        for (int i = 0; i < 3; i++)
        {
            // The offset puts each warrior 5 units from its point, so it has to walk there.
            var at = manager.warriorWaitingPoints[i].Transform.Position + new Vector3(-4f, 0f, -3f);
            var w = scene.Instantiate(warriorTemplate, at, Quaternion.Identity).GetComponent<WarriorController>()!;
            w.index = i;
            w.isSpawned = true;
            player.AddWarrior(w);
            warriors.Add(w);
        }
        scene.RunSeconds(4f, CombatFixture.Frame);
        Assert.All(warriors, w => Assert.Equal(Destination.StopAction, w.myDestination));

        // What the Inhibitor's first level-up does, then a wave at once instead of in two minutes.
        manager.tutorialWall!.SetActive(false);
        spawner.Enabled = true;
        scene.Frame(CombatFixture.Frame);
        // A timer already at the spawn time makes the wave due on the next frame; its size is set
        // after that frame.
        spawner.timer = spawner.enemySpawnTime;
        scene.Frame(CombatFixture.Frame);
        spawner.enemyNumber = 5;

        var enemies = new List<Enemy>();
        // The Health components are kept here so that Dead can still be asked once a fighter's
        // object has been destroyed.
        var health = warriors.ToDictionary(w => (Component)w, w => w.GetComponent<Health>()!);
        bool Dead(Component c) => health[c].isDead;
        var scratch = new List<Enemy>();
        // Five enemies must have been seen first, or the empty list before the first spawn would
        // count as a victory.
        bool Over() => enemies.Count == 5 && (manager.enemies.Count == 0 || (player.myWarriors.Count == 0 && playerHealth.isDead));
        for (int frame = 0; frame < 120 * 60 && !Over(); frame++)
        {
            scene.Frame(CombatFixture.Frame);
            scratch.Clear();
            scene.FindComponents(scratch);
            foreach (var e in scratch)
            {
                if (enemies.Contains(e)) continue;
                enemies.Add(e);
                health[e] = e.GetComponent<Health>()!;
            }
            // Newcomers are collected first, so an enemy must be listed by the end of the frame in
            // which it is found, and gone by the end of the one in which it dies.
            foreach (var e in enemies) Assert.Equal(!Dead(e), manager.enemies.Contains(e));
            foreach (var w in warriors) Assert.Equal(!Dead(w), player.myWarriors.Contains(w));
        }

        Assert.True(Over(), $"the fight ends: {manager.enemies.Count} enemies and {player.myWarriors.Count} warriors left");
        Assert.Equal(5, enemies.Count);
        int dead = enemies.Count(Dead) + warriors.Count(Dead);
        // The player is not counted. A won fight gives five dead enemies; a lost one gives three
        // warriors and so needs at least two enemies.
        Assert.True(dead >= 5, $"only {dead} fighters fell");
        Assert.Empty(log.Errors);

        // Whoever is left: warriors walk home after a won wave; enemies stand idle after a lost one.
        scene.RunSeconds(8f, CombatFixture.Frame);
        foreach (var w in warriors.Where(w => !Dead(w)))
        {
            Assert.Equal(Destination.StopAction, w.myDestination);
            Assert.True(CombatFixture.Flat(w.Transform.Position, manager.warriorWaitingPoints[w.index].Transform.Position) < 0.6f, "a surviving warrior is back at its point");
        }
        Assert.All(health.Keys.Where(Dead), c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.Empty(log.Errors);
    }
}
