using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

/// <summary>The level's scene events at the Inhibitor's level-ups, driven by the real animator and tweens.</summary>
public class LevelUpEventsTests
{
    [Fact]
    public void Each_level_up_cheers_the_player_up_and_the_first_tips_the_wall_over_while_the_camera_looks_and_comes_back()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        FirstLevel.Build(scene);
        var manager = scene.FindComponent<GameManager>()!;
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        var inhibitor = scene.FindComponent<Inhibitor>()!;
        var events = scene.FindComponent<LevelUpEvents>()!;
        var falling = events.fallingWall!;
        scene.Run(2, GameFixture.Frame);

        // On the marker with just the rock for the first goal.
        player.Transform.Position = CombatArea.InhibitorPosition + new Vector3(-2f, 0f, -2.5f);
        manager.UpdateRockBalance((int)inhibitor.goalResourceAmount + 10);
        for (int i = 0; i < 600 && inhibitor.currentLevel == 1; i++) scene.Frame(GameFixture.Frame);
        Assert.Equal(2, inhibitor.currentLevel);
        Assert.True(player.levelParticle!.ActiveSelf);
        Assert.Same(events.wallView, player.cm!.Follow);
        Assert.Same(events.wallView, player.cm.LookAt);
        Assert.Equal(player.Transform.Position.X, events.wallView!.Position.X, 3);
        Assert.False(manager.tutorialWall!.ActiveSelf);
        Assert.True(falling.ActiveSelf);

        // The cheer ends in "LevelUpStop": the effect goes, the level shows 67, the digging circle widens.
        scene.RunSeconds(Clips.LevelUpCheer.Length + 0.4f, GameFixture.Frame);
        Assert.False(player.levelParticle.ActiveSelf);
        Assert.Equal("Lv. 67", player.levelText!.Value);
        Assert.Equal(4.5f, player.deformer!.diameter);
        for (int i = 0; i < falling.ChildCount; i++)
            Assert.True(falling.GetChild(i).Transform.LocalEulerAngles.X > 80f, $"plank {i} still stands");

        // After the look the camera glides back to the player, and follows it again.
        scene.RunSeconds(LevelUpEvents.WallLookSeconds, GameFixture.Frame);
        Assert.Same(player.Transform, player.cm.Follow);
        Assert.Same(player.Transform, player.cm.LookAt);
        scene.RunSeconds(1.5f, GameFixture.Frame);
        var eye = Camera.Main(scene)!.Transform.Position;
        Assert.True(Vector3.Distance(player.Transform.Position + FirstLevel.CameraOffset, eye) < 0.3f, $"the camera is at {eye}");

        // The second level-up cheers again; the wall is down already, so the camera stays. Out of rock the
        // Inhibitor paused: the player steps off and back on.
        var onMarker = player.Transform.Position;
        player.Transform.Position = onMarker + new Vector3(0f, 0f, -8f);
        scene.Run(3, GameFixture.Frame);
        manager.UpdateRockBalance((int)inhibitor.goalResourceAmount + 30);
        player.Transform.Position = onMarker;
        for (int i = 0; i < 1200 && inhibitor.currentLevel == 2; i++) scene.Frame(GameFixture.Frame);
        Assert.Equal(3, inhibitor.currentLevel);
        Assert.Same(player.Transform, player.cm.Follow);
        scene.RunSeconds(Clips.LevelUpCheer.Length + 0.4f, GameFixture.Frame);
        Assert.Equal("Lv. 80", player.levelText.Value);
        Assert.Empty(log.Errors);
    }
}
