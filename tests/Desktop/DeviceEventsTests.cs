using Digsite.Desktop;
using Digsite.Engine;
using Raylib_cs;

namespace Digsite.Tests.Desktop;

/// <summary>Presses shorter than a frame, from the device events the window gathers to the scene's frame work and steps.</summary>
public class DeviceEventsTests
{
    /// <summary>Counts what frame work and step work see of the A key and the left button.</summary>
    private sealed class Watcher : Component
    {
        public int KeyInFrame, KeyInStep, ClickInFrame, ClickInStep;
        protected internal override void OnUpdate()
        {
            if (Input.KeyPressed(Key.A)) KeyInFrame++;
            if (Input.MouseButtonPressed(Digsite.Engine.MouseButton.Left)) ClickInFrame++;
        }
        protected internal override void OnPhysicsStep()
        {
            if (Input.KeyPressed(Key.A)) KeyInStep++;
            if (Input.MouseButtonPressed(Digsite.Engine.MouseButton.Left)) ClickInStep++;
        }
    }

    private static readonly Func<int, bool> NothingHeld = _ => false;

    /// <summary>One window frame: the gathered events become the frame's presses, the scene gets them and runs.</summary>
    private static void WindowFrame(Scene scene, DeviceEvents devices, float frameTime, Func<int, bool>? held = null)
    {
        devices.BeginFrame(held ?? NothingHeld);
        DesktopInput.ApplyPresses(scene.Input, devices);
        scene.Frame(frameTime);
    }

    [Theory]
    [InlineData(0.01f)] // the frame after the press runs no step: the step of the frame after sees it
    [InlineData(0.02f)] // one step per frame
    [InlineData(0.05f)] // two steps in the frame: only the first sees it
    public void A_tap_and_a_click_between_two_frames_are_seen_once_by_frame_work_and_once_by_the_next_step(float frameTime)
    {
        var scene = new Scene();
        var w = scene.CreateObject("Watcher").AddComponent<Watcher>();
        var devices = new DeviceEvents();
        WindowFrame(scene, devices, 0.02f);

        // Between two frames, and over before the second one: the key queue kept the press, and two
        // polls in the pacing wait saw the button go down and up.
        devices.RecordKeyPress((int)KeyboardKey.A);
        devices.SampleMouse((int)Raylib_cs.MouseButton.Left, true);
        devices.SampleMouse((int)Raylib_cs.MouseButton.Left, false);
        WindowFrame(scene, devices, frameTime);
        Assert.Equal((1, 1), (w.KeyInFrame, w.ClickInFrame));

        for (int i = 0; i < 5; i++) WindowFrame(scene, devices, frameTime);
        Assert.Equal((1, 1, 1, 1), (w.KeyInFrame, w.KeyInStep, w.ClickInFrame, w.ClickInStep));
        Assert.False(scene.Input.KeyHeld(Key.A));
        Assert.False(scene.Input.MouseButtonHeld(Digsite.Engine.MouseButton.Left));
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_between_two_frames_is_a_second_press_and_stays_held()
    {
        var scene = new Scene();
        var w = scene.CreateObject("Watcher").AddComponent<Watcher>();
        var devices = new DeviceEvents();
        Func<int, bool> aHeld = k => k == (int)KeyboardKey.A;
        devices.RecordKeyPress((int)KeyboardKey.A);
        WindowFrame(scene, devices, 0.02f, aHeld);
        WindowFrame(scene, devices, 0.02f, aHeld);
        Assert.Equal((1, 1), (w.KeyInFrame, w.KeyInStep));

        // Held at both frames, yet up and down again in between: only the queue knows.
        devices.RecordKeyPress((int)KeyboardKey.A);
        WindowFrame(scene, devices, 0.02f, aHeld);
        Assert.Equal((2, 2), (w.KeyInFrame, w.KeyInStep));
        Assert.True(scene.Input.KeyHeld(Key.A));
    }

    [Fact]
    public void The_keypad_and_the_gamepad_report_as_the_engines_keys()
    {
        var devices = new DeviceEvents();
        devices.RecordKeyPress((int)KeyboardKey.Kp1);
        devices.SamplePad((int)GamepadButton.RightFaceDown, true);
        devices.BeginFrame(NothingHeld);
        Assert.True(devices.KeyPressed(Key.Digit1));
        Assert.True(devices.KeyPressed(Key.PadA) && devices.KeyHeld(Key.PadA));
        Assert.False(devices.KeyPressed(Key.Digit2));

        devices.BeginFrame(NothingHeld);
        Assert.False(devices.KeyPressed(Key.Digit1) || devices.KeyPressed(Key.PadA));
        Assert.True(devices.KeyHeld(Key.PadA));
    }
}
