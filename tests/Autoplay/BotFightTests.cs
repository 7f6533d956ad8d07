using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;

namespace Digsite.Tests.Autoplay;

/// <summary>The bot at a fight, on the production level.</summary>
public class BotFightTests
{
    [Fact]
    public void Standing_at_an_enemy_the_sword_never_took_up_the_bot_steps_out_and_in_again_and_cuts_it_down()
    {
        using var log = new LogCapture();
        var game = new BotGame(seed: 1);
        var scene = game.Scene;
        game.Play(1f);
        var player = scene.FindComponent<Player>()!;
        var templates = new GameTemplates(scene);

        // Two enemies that stand and fight nobody, one just ahead of the player, one beside it.
        Health Place(Vector3 offset)
        {
            var e = scene.Instantiate(templates.Enemy, player.Transform.Position + offset, Quaternion.Identity).GetComponent<Enemy>()!;
            e.Init(99, player);
            e.target = null;
            return e.GetComponent<Health>()!;
        }
        var kept = Place(new Vector3(0f, 0f, 1.2f));
        var other = Place(new Vector3(0.8f, 0f, 0.4f));
        game.Play(1.5f, until: _ => player.target.Exists());
        Assert.True(player.target.Exists(), "the sword took up neither enemy");

        // The other one leaves the player's reach: its leaving ends the attack, and the one still
        // inside never comes in again by itself.
        other.Transform.Position += new Vector3(40f, 0f, 0f);
        game.Play(0.2f);
        float before = kept.health;

        game.Play(15f, until: _ => kept.isDead);
        Assert.True(kept.health < before, $"no blow landed on the enemy in reach (health {kept.health})");
        Assert.Empty(log.Errors);
    }
}
