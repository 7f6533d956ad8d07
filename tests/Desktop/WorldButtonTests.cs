/*
 * Plays the first level's upgrade kiosk through the real layout and pointer code, without opening
 * a window. The scene is stepped, the interface is laid out through the main camera, and presses
 * are then sent to the laid-out rectangles. The test follows one story in order: the panel hidden,
 * the panel shown, a purchase, a press on open ground and a press on a sold-out button. Later
 * steps depend on the gold and the layout left by earlier ones.
 */
using System.Numerics;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Workers;

namespace Digsite.Tests.Desktop;

/// <summary>The kiosk's world-space buttons under the mouse, laid out through the level's camera as the window does.</summary>
public class WorldButtonTests
{
    private static readonly Vector2 Window = new(1280, 720);
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Reads the latest layout, so Layout must have run. Single throws if the element is missing or
    /// was laid out twice.
    /// </summary>
    private static UIRect RectOf(UIRenderer ui, UIElement e) => ui.Items.Single(i => i.Element == e).ScreenRect;

    /// <summary>
    /// Stands for the frame in which the mouse button goes down. A Release has to follow to
    /// complete the click.
    /// </summary>
    private static void Press(UIRenderer ui, Vector2 at) => ui.Pointer.Update(ui.Items, at, down: true, pressed: true, released: false);
    private static void Release(UIRenderer ui, Vector2 at) => ui.Pointer.Update(ui.Items, at, down: false, pressed: false, released: true);

    [Fact]
    public void A_press_on_a_kiosk_button_belongs_to_the_button_and_a_press_on_the_grass_is_left_to_the_joystick()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        // Fetched after the level is built, because building it provides the manager.
        var gm = GameManager.Instance!;
        gm.goldBalance = 6;
        var machine = scene.FindComponent<UpgradeMachine>()!;
        var player = scene.Find(ObjectNames.Player)!;
        var ui = new UIRenderer(new FontCache(FontCache.DefaultPath));
        var mineButton = machine.playerSpeedButton!.GetComponent<Button>()!;

        // Shrunk away while the player is far: nothing of the panel takes the pointer.
        scene.Run(10, Frame);
        ui.Layout(scene, Camera.Main(scene), Window);
        Assert.DoesNotContain(ui.Items, i => i.Element == mineButton);

        player.Transform.Position = machine.Transform.Position + new Vector3(-1.8f, 0, 0);
        // Gives the panel 1.5 s to grow back before it is laid out again.
        scene.Run(90, Frame);
        var camera = Camera.Main(scene)!;
        ui.Layout(scene, camera, Window);

        // The panel sits on the window where the camera sees its object.
        var panelAt = camera.WorldToScreenPoint(machine.upgradePanel!.Transform.Position, Window);
        var panelRect = RectOf(ui, machine.upgradePanel.GetComponent<Image>()!);
        Assert.True(Vector2.Distance(new Vector2(panelAt.X, panelAt.Y), panelRect.Center) < 2f, $"panel drawn at {panelRect.Center}, seen at {panelAt}");

        // Read again after the frames above, so that the price is measured against the balance
        // just before the press.
        int gold = gm.goldBalance;
        var onButton = RectOf(ui, mineButton).Center;
        Press(ui, onButton);
        Assert.True(ui.Pointer.OverUI && ui.Pointer.Captured, "the press is the button's, so the joystick stays put");
        Release(ui, onButton);
        // Whatever the field name playerSpeedButton suggests, its click counts in mineClick, costs
        // 2 gold and brings one worker.
        Assert.Equal(1, machine.mineClick);
        Assert.Equal(gold - 2, gm.goldBalance);
        Assert.Single(FindWorkers(scene));

        var onGrass = new Vector2(100, 600);
        Press(ui, onGrass);
        // Both must be false, since either would keep the press from the joystick.
        Assert.False(ui.Pointer.OverUI || ui.Pointer.Captured);
        Release(ui, onGrass);

        // A sold-out side still takes its press, but the press buys nothing.
        machine.SetMax(machine.playerCapacityButton!);
        var drillButton = machine.playerCapacityButton!.GetComponent<Button>()!;
        // No frame has run since the last layout, so its rectangles still hold.
        var onDrill = RectOf(ui, drillButton).Center;
        Press(ui, onDrill);
        Assert.True(ui.Pointer.OverUI);
        Release(ui, onDrill);
        // This button's purchases count in rockClick, so zero there and an unchanged balance show
        // that nothing was sold.
        Assert.Equal(0, machine.rockClick);
        Assert.Equal(gold - 2, gm.goldBalance);
    }

    private static List<MinionController> FindWorkers(Scene scene)
    {
        var list = new List<MinionController>();
        scene.FindComponents(list);
        return list;
    }
}
