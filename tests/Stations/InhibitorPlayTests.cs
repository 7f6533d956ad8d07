/*
 * Plays the start of the built first level frame by frame: the joystick walks the player onto the
 * Inhibitor's marker, payments run until the rock is gone, and the spawner then brings a wave with
 * its warning. The test calls no station method itself, so the payments come out of the scene's
 * own frames. The log capture opens before the level is built and is checked last, so it covers
 * the whole run.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

/// <summary>The first level's Inhibitor with the physics world reporting the player's steps into its zone.</summary>
public class InhibitorPlayTests
{
    [Fact]
    public void Paying_1100_rock_at_the_Inhibitor_reaches_level_2_drops_the_wall_and_a_wave_follows_with_its_warning()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        FirstLevel.Build(scene);
        var manager = scene.FindComponent<GameManager>()!;
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        var inhibitor = scene.FindComponent<Inhibitor>()!;
        var spawner = scene.FindComponent<EnemySpawner>()!;
        manager.UpdateRockBalance(1100);
        Assert.Equal("0/1000", inhibitor.currentResourceText!.Value);
        Assert.False(spawner.Enabled);
        Assert.Equal(0f, spawner.incomingText!.Color.A);
        Assert.All(spawner.attackFX, image => Assert.Equal(0f, image.Color.A));

        // Beyond the sand, walking north onto the marker.
        player.Transform.Position = CombatArea.InhibitorPosition + new Vector3(0, 0, -5f);
        scene.Input.Joystick.SetAxes(0, 1);
        for (int i = 0; i < 300 && inhibitor.currentResourceAmount == 0; i++) scene.Frame(GameFixture.Frame);
        scene.Input.Joystick.SetAxes(0, 0);
        // canInteract turns false once the rock has run out, so the level, balance and labels
        // below are read at rest.
        for (int i = 0; i < 600 && inhibitor.canInteract; i++) scene.Frame(GameFixture.Frame);

        Assert.Equal(2, inhibitor.currentLevel);
        Assert.Equal("Lv. 2", inhibitor.levelText!.Value);
        Assert.Equal(0, manager.rockBalance);
        // Level one takes 91 steps of 11, or 1001 rock; the remaining 99 go in as four steps of 21
        // and one of 15.
        Assert.Equal($"{1100 - 1001}/2000", inhibitor.currentResourceText.Value); // 21 a step, the last one what was left
        Assert.True(spawner.Enabled);
        Assert.False(manager.tutorialWall!.ActiveSelf);
        Assert.True(inhibitor.smokeParticle!.ActiveSelf);

        // Two minutes at the least; jump to the last second before this wave.
        scene.Frame(GameFixture.Frame);
        spawner.timer = spawner.enemySpawnTime - 0.5f;
        bool warned = false;
        for (int i = 0; i < 180; i++)
        {
            scene.Frame(GameFixture.Frame);
            // Keeps a warning seen in any one frame, even if the text has faded again by the end
            // of the loop.
            warned |= spawner.incomingText.Color.A > 0.5f;
        }
        Assert.True(warned, "the warning shows as the wave begins");
        // The upper constant is exclusive and InRange is inclusive, hence the - 1.
        Assert.InRange(manager.enemies.Count, EnemySpawner.MinEnemies, EnemySpawner.MaxEnemiesExclusive - 1);
        Assert.Empty(log.Errors);
    }
}
