/*
 * Plays the end of the real level through the scene that FirstLevel.Build fills: the player is
 * killed, the game-over panel appears after GameOver.PanelDelay, and its buttons or keys raise
 * RestartRequested or QuitRequested on the scene. The buttons only set those flags, so the tests
 * build the next level themselves with NewLevel. GameManager.Instance and CanvasManager.Instance
 * are static and follow the newest level, which is why the first test takes its manager before
 * building a second scene.
 */
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Stations;

namespace Digsite.Tests.Game;

/// <summary>The real level's end: the player falls, the panel comes up, and a restart builds the level afresh.</summary>
public class GameOverTests
{
    // What the front end does on a restart: build the scene again, with the same seed.
    private static Scene NewLevel()
    {
        // With CatchComponentErrors on, a component that throws does not end the run, so a test
        // that cares has to look at the captured log as well.
        var scene = new Scene(seed: 5) { CatchComponentErrors = true };
        FirstLevel.Build(scene);
        // Two frames let the components start, so the managers and the panel are ready before a
        // test touches them.
        scene.Run(2, GameFixture.Frame);
        return scene;
    }

    private static GameOver Screen(Scene scene) => scene.FindComponent<GameOver>()!;

    /// <summary>
    /// Damage equal to the current health leaves exactly zero, whatever the player had left, and so
    /// kills in one call.
    /// </summary>
    private static Health Kill(Scene scene)
    {
        var health = scene.FindWithTag(Tags.Player)!.GetComponent<Health>()!;
        health.TakeDamage(health.health);
        return health;
    }

    [Fact]
    public void The_fallen_player_stays_the_panel_comes_up_and_Restart_gives_a_fresh_level_with_the_starting_balances()
    {
        // Capturing starts before the level is built, so errors logged while it is built and
        // started count too.
        using var log = new LogCapture();
        var scene = NewLevel();
        var gm = GameManager.Instance!;
        var screen = Screen(scene);
        Assert.False(screen.panel!.ActiveSelf);
        // Some game played: balances moved, the Inhibitor paid into.
        gm.UpdateRockBalance(400);
        gm.UpdateGoldBalance(3);
        var inhibitor = scene.FindComponent<Inhibitor>()!;
        // Paying the whole goal moves the Inhibitor off its starting values; otherwise the check
        // on the fresh one would prove nothing.
        inhibitor.PayMoney(scene.FindWithTag(Tags.Player)!.Transform, inhibitor.goalResourceAmount);

        var health = Kill(scene);
        Assert.True(health.isDead);
        // The two runs bracket the delay: 0.2 s before it the panel is still hidden, and 0.4 s
        // later, 0.2 s past it, the panel is up.
        scene.RunSeconds(GameOver.PanelDelay - 0.2f, GameFixture.Frame);
        Assert.False(screen.panel.ActiveSelf);
        scene.RunSeconds(0.4f, GameFixture.Frame);
        Assert.True(screen.Shown);
        Assert.True(screen.panel.ActiveInHierarchy);
        Assert.Contains(screen.panel.GetComponentsInChildren<Text>(), t => t.Value == GameOver.Title);
        // The dead player is never taken away: it lies where it fell.
        scene.RunSeconds(Health.CorpseLifetime + 1f, GameFixture.Frame);
        Assert.False(health.SceneObject.IsDestroyed);
        // Waiting alone must not restart the level; only the button below does.
        Assert.False(scene.RestartRequested);

        Assert.True(screen.panel.FindDescendant("RestartButton")!.GetComponent<Button>()!.Click());
        Assert.True(scene.RestartRequested);
        Assert.False(scene.QuitRequested);

        var fresh = NewLevel();
        var freshGm = GameManager.Instance!;
        // A different manager shows that the balances were not carried over in a surviving
        // instance.
        Assert.NotSame(gm, freshGm);
        Assert.Same(freshGm, fresh.FindComponent<GameManager>());
        Assert.Equal((Pacing.StartRock, 0), (freshGm.rockBalance, freshGm.goldBalance));
        Assert.Equal("0", CanvasManager.Instance!.rockBalanceText!.Value);
        Assert.Equal("0", CanvasManager.Instance.goldBalanceText!.Value);
        var freshInhibitor = fresh.FindComponent<Inhibitor>()!;
        Assert.Equal((1, 0L), (freshInhibitor.currentLevel, freshInhibitor.currentResourceAmount));
        var player = fresh.FindWithTag(Tags.Player)!;
        Assert.False(player.GetComponent<Health>()!.isDead);
        Assert.True(player.GetComponent<Player>()!.Enabled);
        Assert.False(Screen(fresh).panel!.ActiveSelf);
        Assert.False(fresh.RestartRequested);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Enter_restarts_once_the_panel_is_up_and_down_then_Enter_or_a_click_on_Quit_asks_to_end_the_game()
    {
        var scene = NewLevel();
        // This Enter comes while the player is alive and the panel hidden, so it must not restart
        // anything.
        scene.Input.Tap(Key.Enter);
        scene.Frame(GameFixture.Frame);
        Assert.False(scene.RestartRequested);

        Kill(scene);
        scene.RunSeconds(GameOver.PanelDelay + 0.1f, GameFixture.Frame);
        var keys = Screen(scene).panel!.GetComponent<ButtonPanel>()!;
        // Restart has the focus without any arrow key, so a plain Enter picks it.
        Assert.Equal("RestartButton", keys.Focused!.Name);
        scene.Input.Tap(Key.Enter);
        scene.Frame(GameFixture.Frame);
        Assert.True(scene.RestartRequested);
        Assert.False(scene.QuitRequested);

        // The request flag on the first scene is already set, so each further choice gets a level
        // of its own.
        var other = NewLevel();
        Kill(other);
        other.RunSeconds(GameOver.PanelDelay + 0.1f, GameFixture.Frame);
        // Down and Enter get a frame each, so the focus has moved to Quit before Enter is read.
        other.Input.Tap(Key.Down);
        other.Frame(GameFixture.Frame);
        other.Input.Tap(Key.Enter);
        other.Frame(GameFixture.Frame);
        Assert.True(other.QuitRequested);
        Assert.False(other.RestartRequested);

        var third = NewLevel();
        Kill(third);
        third.RunSeconds(GameOver.PanelDelay + 0.1f, GameFixture.Frame);
        Assert.True(Screen(third).panel!.FindDescendant("QuitButton")!.GetComponent<Button>()!.Click());
        Assert.True(third.QuitRequested);
    }
}
