using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Tests.Autoplay;

/// <summary>Whole games on the production level, played by the bot headless.</summary>
public class BotGameTests
{
    private static double At(MilestoneLog log, string prefix)
    {
        foreach (var m in log.Reached) if (m.Text.StartsWith(prefix, StringComparison.Ordinal)) return m.Time;
        Assert.Fail($"never reached '{prefix}'; reached: {string.Join("; ", log.Reached)}");
        return 0;
    }

    [Fact]
    public void A_twenty_minute_bot_game_reaches_every_milestone_in_order_keeps_its_army_and_logs_no_error()
    {
        using var log = new LogCapture();
        var game = new BotGame(seed: 1);
        game.Play(20 * 60, until: g => g.Log.Has("player died"));

        double opened = At(game.Log, "first construction opened");
        double working = At(game.Log, "first worker working");
        double levelTwo = At(game.Log, "Inhibitor level 2");
        double wave = At(game.Log, "wave 1 started");
        double cleared = At(game.Log, "wave 1 cleared");
        Assert.InRange(opened, 1, 180);
        Assert.InRange(working, 1, 300);
        Assert.InRange(levelTwo, opened, 12 * 60);
        // The waves count from the second level on: the first one comes 120 to 180 s later.
        Assert.InRange(wave - levelTwo, 120, 181);
        Assert.True(cleared > wave);
        // The warriors walk back after a wave, and the bot forges again for those that fell: the next wave
        // is met as well.
        Assert.True(At(game.Log, "wave 2 cleared") > At(game.Log, "wave 2 started"));
        Assert.False(game.Log.Has("player died"), string.Join("; ", game.Log.Reached));
        // The army stays within the formation; the forge would take every piece the bot walks in with.
        var manager = game.Scene.FindComponent<GameManager>()!;
        int warriors = game.Scene.FindComponent<Digsite.Game.Players.Player>()!.myWarriors.Count;
        Assert.InRange(warriors, 1, manager.warriorWaitingPoints.Length);
        Assert.Empty(log.Errors);
    }
}
