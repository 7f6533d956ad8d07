/*
 * Drives three menus through key presses and checks where the focus lands and what each press sets
 * off. The pause menu is tested as a bare model: Press hands it one frame of keys and returns the
 * action. The button panel and the kiosk run inside a Scene, where a tap is queued on scene.Input
 * and takes effect only once frames are run. Focus, click log and gold carry over from step to
 * step within a test, so the order of the presses matters.
 */
using System.Numerics;
using Digsite.Desktop;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;

namespace Digsite.Tests.Desktop;

/// <summary>Menus worked without a pointer: the pause menu's model, a scene panel of buttons, and the kiosk's number keys.</summary>
public class MenuTests
{
    /// <summary>One frame's presses, as the window hands them to a menu it draws itself.</summary>
    private sealed class Presses(params Key[] keys) : IKeyPresses
    {
        /// <summary>
        /// Held answers the same as pressed, so a key given here counts as both newly down and held
        /// for that one frame.
        /// </summary>
        public bool KeyPressed(Key key) => keys.Contains(key);
        public bool KeyHeld(Key key) => keys.Contains(key);
    }

    /// <summary>
    /// Each call stands for a separate frame with its own key set; nothing stays held between
    /// calls.
    /// </summary>
    private static PauseAction Press(PauseMenu menu, params Key[] keys) => menu.Handle(new Presses(keys));

    /// <summary>
    /// The rows imply the order Resume, Restart, Quit, Volume, Mute, with both ends joined: five
    /// Tabs come back to Resume, and two Ups from Resume reach Volume.
    /// </summary>
    [Theory]
    // keys, one frame each            focus after   what the last press does
    [InlineData("Enter", PauseMenu.Resume, PauseAction.Resume)]
    [InlineData("Down Enter", PauseMenu.Restart, PauseAction.Restart)]
    [InlineData("Down Down Space", PauseMenu.Quit, PauseAction.Quit)]
    [InlineData("PadDown PadDown PadDown PadDown PadA", PauseMenu.Mute, PauseAction.ToggleMute)]
    [InlineData("Up", PauseMenu.Mute, PauseAction.None)]               // wraps round to the last item
    [InlineData("Tab Tab Tab Tab Tab", PauseMenu.Resume, PauseAction.None)]
    [InlineData("Up Left", PauseMenu.Volume, PauseAction.None)]        // off the slider, left moves the focus
    [InlineData("Up Up Left", PauseMenu.Volume, PauseAction.VolumeDown)] // on it, left and right move the slider
    [InlineData("Up Up Right", PauseMenu.Volume, PauseAction.VolumeUp)]
    [InlineData("Up Up Enter", PauseMenu.Volume, PauseAction.None)]
    [InlineData("Down Escape", PauseMenu.Restart, PauseAction.Resume)]
    [InlineData("Down PadB", PauseMenu.Restart, PauseAction.Resume)]
    public void The_pause_menu_is_worked_by_keys_alone(string keys, int focus, PauseAction last)
    {
        var menu = new PauseMenu();
        menu.Open();
        Assert.Equal(PauseMenu.Resume, menu.Focus.Index);
        var action = PauseAction.None;
        // Each key gets its own frame and overwrites the action, so only the last key's result is
        // checked. In "Down Down Space" the two moves take the focus to Quit and Space then gives
        // PauseAction.Quit. Key names must match the Key enum or the parse throws.
        foreach (var key in keys.Split(' ')) action = Press(menu, Enum.Parse<Key>(key));
        Assert.Equal(focus, menu.Focus.Index);
        Assert.Equal(last, action);
    }

    [Fact]
    public void Without_sound_controls_the_focus_keeps_to_the_three_buttons_and_reopens_on_resume()
    {
        var menu = new PauseMenu { HasSound = false };
        menu.Open();
        // Up from the first item wraps to Quit, not Mute, because the two sound items are out of
        // the cycle.
        Press(menu, Key.Up);
        Assert.Equal(PauseMenu.Quit, menu.Focus.Index);
        Press(menu, Key.Down);
        Assert.Equal(PauseMenu.Resume, menu.Focus.Index);
        // Pointing at an item that is out of the cycle must leave the focus where it was.
        menu.Point(PauseMenu.Mute);
        Assert.Equal(PauseMenu.Resume, menu.Focus.Index);
        // Moves the focus off Resume first; otherwise the reopening below would have nothing to
        // reset.
        Press(menu, Key.Down);
        menu.Open();
        Assert.Equal(PauseMenu.Resume, menu.Focus.Index);
    }

    /// <summary>
    /// Buttons reach these methods by name, and the shared log records the order in which presses
    /// arrive.
    /// </summary>
    private sealed class Clicks : Component
    {
        public readonly List<string> Log = new();
        public void Retry() => Log.Add("retry");
        public void Leave() => Log.Add("leave");
        public void Close() => Log.Add("close");
    }

    [Fact]
    public void A_scene_panel_moves_its_focus_past_a_dead_button_presses_on_enter_and_goes_back_on_escape()
    {
        var scene = new Scene();
        var root = scene.CreateObject("GameOver");
        root.AddComponent(new Canvas());
        var clicks = root.AddComponent<Clicks>();
        // The dead button is bound to Retry as well, so if it were ever pressed an extra "retry"
        // would show up in the log.
        Button Make(string name, string method, bool live = true)
        {
            var b = scene.CreateObject(name, root.Transform).AddComponent(new Button { Interactable = live });
            b.Bind(clicks, method);
            return b;
        }
        var retry = Make("Retry", nameof(Clicks.Retry));
        var dead = Make("Dead", nameof(Clicks.Retry), live: false);
        var leave = Make("Leave", nameof(Clicks.Leave));
        var close = Make("Close", nameof(Clicks.Close));
        var panel = root.AddComponent(new ButtonPanel());
        panel.Buttons.AddRange([retry, dead, leave]);
        panel.BackButton = close;
        // The panel has its first button focused after one frame, with no key pressed.
        scene.Frame(0.02f);
        Assert.Same(retry, panel.Focused);
        Assert.True(retry.IsFocused);

        // The frame after the tap is what lets the panel see the key, so each Tap is handled
        // before the next begins.
        void Tap(Key key)
        {
            scene.Input.Tap(key);
            scene.Frame(0.02f);
        }
        Tap(Key.Down);
        Assert.Same(leave, panel.Focused);
        Assert.False(retry.IsFocused || dead.IsFocused);
        // Enter presses Leave, PadUp skips the dead button back to Retry, PadA presses that, and
        // Escape presses Close, which is the BackButton and not in the Buttons list.
        Tap(Key.Enter);
        Tap(Key.PadUp);
        Tap(Key.PadA);
        Tap(Key.Escape);
        Assert.Equal(["leave", "retry", "close"], clicks.Log);

        // A panel put away lets go of its ring.
        panel.Enabled = false;
        // No frame is run after disabling, so the ring has to be released by the change of Enabled
        // itself.
        Assert.False(retry.IsFocused || leave.IsFocused);
    }

    [Fact]
    public void At_the_kiosk_1_and_2_buy_a_drill_and_a_mine_worker_and_away_from_it_they_do_nothing()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        scene.Run(2, 1f / 60f);
        var gm = GameManager.Instance!;
        var machine = scene.FindComponent<UpgradeMachine>()!;
        var player = scene.Find(ObjectNames.Player)!;
        // A known balance makes the spending below exact.
        gm.goldBalance = 10;

        scene.Input.Tap(Key.Digit1);
        scene.Run(2, 1f / 60f);
        Assert.Equal((0, 10), (machine.rockClick, gm.goldBalance));

        // Standing 1.8 units to the side brings the player within the kiosk's reach; the frames
        // that follow give the panel time to start opening.
        player.Transform.Position = machine.Transform.Position + new Vector3(-1.8f, 0, 0);
        scene.Run(10, 1f / 60f);
        Assert.True(machine.panelScaleUp);
        scene.Input.Tap(Key.Digit1);
        scene.Run(2, 1f / 60f);
        scene.Input.Tap(Key.Digit2);
        scene.Run(2, 1f / 60f);
        // One purchase of each kind, together costing 4 of the 10 gold.
        Assert.Equal((1, 1, 6), (machine.rockClick, machine.mineClick, gm.goldBalance));

        // The keys are printed on the buttons they press.
        Assert.Equal("1", KeyCapOf(machine.playerCapacityButton!));
        Assert.Equal("2", KeyCapOf(machine.playerSpeedButton!));
    }

    /// <summary>
    /// Looks at direct children only and takes the first one named "Key". It gives null when there
    /// is none or it has no Text, which fails the comparison in the caller.
    /// </summary>
    private static string? KeyCapOf(SceneObject button)
    {
        for (int i = 0; i < button.ChildCount; i++)
            if (button.GetChild(i).Name == "Key") return button.GetChild(i).GetComponent<Text>()?.Value;
        return null;
    }
}
