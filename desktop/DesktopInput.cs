using System.Numerics;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EKey = Digsite.Engine.Key;
using EMouse = Digsite.Engine.MouseButton;

namespace Digsite.Desktop;

/// <summary>
/// Copies the frame's device events (<see cref="DeviceEvents"/>) into the engine's input model. Movement
/// reaches the game only through the floating joystick: the pointer holds it, and the arrow keys and the
/// gamepad's left stick set its axes. Letter keys only report themselves; the game gives them meaning.
/// </summary>
public sealed class DesktopInput
{
    private const float StickDeadZone = 0.18f;
    private bool holdingJoystick;

    /// <summary>
    /// Hands the frame's devices to the scene. <paramref name="pointerFree"/> is false while the pointer is over
    /// a button or an overlay, so a press there does not also grab the joystick; <paramref name="hudScale"/>
    /// converts window pixels to the joystick's reference pixels.
    /// </summary>
    public void Poll(InputState input, DeviceEvents devices, bool pointerFree, float hudScale)
    {
        ApplyPresses(input, devices);
        var mouse = GetMousePosition();
        input.PointerPosition = mouse;
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        var stick = input.Joystick;
        var reference = mouse / MathF.Max(hudScale, 1e-3f);
        if (devices.MousePressed(Raylib_cs.MouseButton.Left) && pointerFree)
        {
            stick.Press(reference);
            holdingJoystick = true;
        }
        if (holdingJoystick)
        {
            if (devices.MouseDown(Raylib_cs.MouseButton.Left)) stick.Drag(reference);
            else Release(stick);
        }

        var axes = KeyAxes(devices);
        if (IsGamepadAvailable(0))
        {
            var pad = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (pad.Length() > StickDeadZone) axes = pad;
        }
        stick.SetAxes(axes.X, axes.Y);
    }

    /// <summary>The frame's keys and mouse buttons into the scene's input.</summary>
    public static void ApplyPresses(InputState input, DeviceEvents devices)
    {
        // Several device keys may report as one engine key (the digit row and the keypad): either counts.
        for (int k = 1; k < (int)EKey.Count; k++)
        {
            var key = (EKey)k;
            Apply(input, key, devices.KeyPressed(key), devices.KeyHeld(key));
        }
        for (int b = 0; b < DeviceEvents.MouseButtons; b++)
        {
            var rl = (Raylib_cs.MouseButton)b;
            ApplyButton(input, (EMouse)b, devices.MousePressed(rl), devices.MouseDown(rl));
        }
    }

    /// <summary>
    /// One key of the frame: a press the devices saw since the last frame counts once, even when the key
    /// was already up again (a tap shorter than a frame) or was let go and pressed again in between.
    /// </summary>
    public static void Apply(InputState input, EKey key, bool pressedSinceLastFrame, bool downNow)
    {
        if (!pressedSinceLastFrame) input.SetKey(key, downNow);
        else if (!downNow) input.Tap(key);
        else
        {
            input.SetKey(key, false);
            input.SetKey(key, true);
        }
    }

    /// <summary>One mouse button of the frame, by the same rule as <see cref="Apply"/>.</summary>
    public static void ApplyButton(InputState input, EMouse button, bool pressedSinceLastFrame, bool downNow)
    {
        if (!pressedSinceLastFrame)
        {
            input.SetMouseButton(button, downNow);
            return;
        }
        input.SetMouseButton(button, false);
        input.SetMouseButton(button, true);
        if (!downNow) input.SetMouseButton(button, false);
    }

    /// <summary>Lets go of the joystick (pause, focus loss), so it does not stay pushed.</summary>
    public void Release(FloatingJoystick stick)
    {
        if (!holdingJoystick) return;
        holdingJoystick = false;
        stick.Release();
    }

    private static Vector2 KeyAxes(DeviceEvents devices)
    {
        float h = (devices.Down(KeyboardKey.Right) ? 1f : 0f) - (devices.Down(KeyboardKey.Left) ? 1f : 0f);
        float v = (devices.Down(KeyboardKey.Up) ? 1f : 0f) - (devices.Down(KeyboardKey.Down) ? 1f : 0f);
        return new Vector2(h, v);
    }
}
