/*
 * Checks that the spot the bot taps for a kiosk button is where the front end draws it, and that
 * it finds no spot while the panel is shrunk. Both tests build the first level, place the player
 * near the kiosk or away from it, and run 90 frames before they look. GameManager.Instance comes
 * with the built level, so the gold can be set only after Build.
 */
using System.Numerics;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Digsite.Game.Autoplay;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;

namespace Digsite.Tests.Autoplay;

/// <summary>The bot's taps on the kiosk's world buttons, against the front end's own layout of them.</summary>
public class BotTapTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_bot_aims_inside_the_button_the_window_draws_and_a_tap_there_buys_a_worker(int width, int height)
    {
        var window = new Vector2(width, height);
        var scene = new Scene();
        FirstLevel.Build(scene);
        GameManager.Instance!.goldBalance = 4;
        var machine = scene.FindComponent<UpgradeMachine>()!;
        // At 2.2 units the player is close enough for the panel to open, and 90 frames give it 1.5
        // s to grow.
        scene.Find(ObjectNames.Player)!.Transform.Position = machine.Transform.Position + new Vector3(0, 0, -2.2f);
        scene.Run(90, BotGame.Frame);

        var ui = new UIRenderer(new FontCache(FontCache.DefaultPath));
        var camera = Camera.Main(scene)!;
        ui.Layout(scene, camera, window);
        var mine = machine.playerSpeedButton!.GetComponent<Button>()!;
        Assert.True(new WorldButtons().TryLocate(mine, camera, window, out var at), "the mine button is on the window");
        // Single throws unless the button is laid out exactly once.
        var drawn = ui.Items.Single(i => i.Element == mine).ScreenRect;
        Assert.True(drawn.Contains(at) && Vector2.Distance(drawn.Center, at) < 3f, $"aimed at {at}, drawn at {drawn}");

        // Press in one frame, release in the next, as the bot's finger does.
        var pointer = new ScenePointer(ui, window);
        scene.Input.PointerPosition = at;
        scene.Input.SetMouseButton(MouseButton.Left, true);
        pointer.Update(scene);
        scene.Frame(BotGame.Frame);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        pointer.Update(scene);
        // No frame runs after the release, so the purchase has to be complete when Update returns:
        // 4 gold less a price of 2 leaves 2.
        Assert.Equal(1, machine.mineClick);
        Assert.Equal(2, GameManager.Instance!.goldBalance);
    }

    [Fact]
    public void A_kiosk_in_view_whose_panel_is_shrunk_away_offers_nothing_to_tap()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        var machine = scene.FindComponent<UpgradeMachine>()!;
        // Outside the kiosk's trigger, with the kiosk in the middle of the view.
        scene.Find(ObjectNames.Player)!.Transform.Position = machine.Transform.Position + new Vector3(0, 0, -6.5f);
        scene.Run(90, BotGame.Frame);
        var camera = Camera.Main(scene)!;
        var seen = camera.WorldToScreenPoint(machine.Transform.Position, new Vector2(1280, 720));
        // The kiosk is proved to be on the screen first, so the refusal below comes from its panel
        // and not from the view.
        Assert.InRange(seen.X, 0, 1280);
        Assert.InRange(seen.Y, 0, 720);
        var mine = machine.playerSpeedButton!.GetComponent<Button>()!;
        Assert.False(new WorldButtons().TryLocate(mine, camera, new Vector2(1280, 720), out _));
    }
}
