using System.Numerics;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EKey = Digsite.Engine.Key;
using EMouse = Digsite.Engine.MouseButton;

namespace Digsite.Desktop;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the engine's input model once per frame. Movement
/// reaches the game only through the floating joystick: the pointer holds it, and the arrow keys and the
/// gamepad's left stick set its axes. Letter keys only report themselves; the game gives them meaning.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (EKey key, KeyboardKey raylib)[] keys = BuildKeyMap();
    private const float StickDeadZone = 0.18f;
    private bool holdingJoystick;

    /// <summary>
    /// Reads the devices. <paramref name="pointerFree"/> is false while the pointer is over a button or an
    /// overlay, so a press there does not also grab the joystick; <paramref name="hudScale"/> converts window
    /// pixels to the joystick's reference pixels.
    /// </summary>
    public void Poll(InputState input, bool pointerFree, float hudScale)
    {
        foreach (var (key, rl) in keys)
        {
            // A tap that began and ended between two frames still counts as a press.
            if (IsKeyPressed(rl) && !IsKeyDown(rl)) input.Tap(key);
            else input.SetKey(key, IsKeyDown(rl));
        }
        var mouse = GetMousePosition();
        input.PointerPosition = mouse;
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        Button(input, EMouse.Left, Raylib_cs.MouseButton.Left);
        Button(input, EMouse.Right, Raylib_cs.MouseButton.Right);
        Button(input, EMouse.Middle, Raylib_cs.MouseButton.Middle);

        var stick = input.Joystick;
        var reference = mouse / MathF.Max(hudScale, 1e-3f);
        if (IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && pointerFree)
        {
            stick.Press(reference);
            holdingJoystick = true;
        }
        if (holdingJoystick)
        {
            if (IsMouseButtonDown(Raylib_cs.MouseButton.Left)) stick.Drag(reference);
            else Release(stick);
        }

        var axes = KeyAxes();
        if (IsGamepadAvailable(0))
        {
            var pad = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (pad.Length() > StickDeadZone) axes = pad;
        }
        stick.SetAxes(axes.X, axes.Y);
    }

    private static void Button(InputState input, EMouse button, Raylib_cs.MouseButton rl)
    {
        bool down = IsMouseButtonDown(rl);
        if (IsMouseButtonPressed(rl) && !down)
        {
            input.SetMouseButton(button, true);
            input.SetMouseButton(button, false);
        }
        else input.SetMouseButton(button, down);
    }

    /// <summary>Lets go of the joystick (pause, focus loss), so it does not stay pushed.</summary>
    public void Release(FloatingJoystick stick)
    {
        if (!holdingJoystick) return;
        holdingJoystick = false;
        stick.Release();
    }

    private static Vector2 KeyAxes()
    {
        float h = (IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        float v = (IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        return new Vector2(h, v);
    }

    private static (EKey, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(EKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((EKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Escape, KeyboardKey.Escape),
            (EKey.Tab, KeyboardKey.Tab), (EKey.Backspace, KeyboardKey.Backspace),
            (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right), (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
        ]);
        return list.ToArray();
    }
}
