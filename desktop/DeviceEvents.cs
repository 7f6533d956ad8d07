using Raylib_cs;
using static Raylib_cs.Raylib;
using EKey = Digsite.Engine.Key;

namespace Digsite.Desktop;

/// <summary>
/// Everything the devices did since the last frame, so a press shorter than a frame is not lost. The
/// front end polls the devices more often than it draws (in the frame's pacing wait); before each poll it
/// drains Raylib's key queue, which keeps every press in order, and after each poll it compares the mouse
/// buttons and the gamepad's buttons with the last poll, since Raylib keeps only their current state.
/// <see cref="BeginFrame"/> turns what piled up into this frame's presses; a key reads pressed in a frame
/// when it went down since the last one, whether or not it is still down.
/// </summary>
public sealed class DeviceEvents : Digsite.Engine.IKeyPresses
{
    public const int KeySlots = 512;
    public const int MouseButtons = 3;
    public const int PadButtons = 18;

    private readonly bool[] keyPending = new bool[KeySlots], keyPressed = new bool[KeySlots], keyDown = new bool[KeySlots];
    private readonly bool[] mousePending = new bool[MouseButtons], mouseReleasePending = new bool[MouseButtons];
    private readonly bool[] mousePressed = new bool[MouseButtons], mouseReleased = new bool[MouseButtons];
    private readonly bool[] mouseSampled = new bool[MouseButtons], mouseDown = new bool[MouseButtons];
    private readonly bool[] padPending = new bool[PadButtons], padPressed = new bool[PadButtons];
    private readonly bool[] padSampled = new bool[PadButtons], padDown = new bool[PadButtons];
    private readonly bool[] enginePressed = new bool[(int)EKey.Count], engineHeld = new bool[(int)EKey.Count];

    /// <summary>A key press from the device's queue (a Raylib key code).</summary>
    public void RecordKeyPress(int key)
    {
        if (key > 0 && key < KeySlots) keyPending[key] = true;
    }

    /// <summary>A mouse button's state at one poll; a change from the last poll is a press or a release.</summary>
    public void SampleMouse(int button, bool down)
    {
        if (down && !mouseSampled[button]) mousePending[button] = true;
        if (!down && mouseSampled[button]) mouseReleasePending[button] = true;
        mouseSampled[button] = down;
    }

    public void SamplePad(int button, bool down)
    {
        if (down && !padSampled[button]) padPending[button] = true;
        padSampled[button] = down;
    }

    /// <summary>
    /// Ends the gathering for this frame: what piled up becomes the frame's presses. <paramref name="keyIsDown"/>
    /// gives a key's state now (the device's own, for keys that are held).
    /// </summary>
    public void BeginFrame(Func<int, bool> keyIsDown)
    {
        for (int k = 0; k < KeySlots; k++)
        {
            keyPressed[k] = keyPending[k];
            keyPending[k] = false;
        }
        foreach (int k in WatchedKeys) keyDown[k] = keyIsDown(k);
        for (int b = 0; b < MouseButtons; b++)
        {
            mousePressed[b] = mousePending[b];
            mouseReleased[b] = mouseReleasePending[b];
            mousePending[b] = mouseReleasePending[b] = false;
            mouseDown[b] = mouseSampled[b];
        }
        for (int b = 0; b < PadButtons; b++)
        {
            padPressed[b] = padPending[b];
            padPending[b] = false;
            padDown[b] = padSampled[b];
        }
        Array.Clear(enginePressed);
        Array.Clear(engineHeld);
        foreach (var (k, rl) in KeyMap.Keys)
        {
            enginePressed[(int)k] |= keyPressed[(int)rl];
            engineHeld[(int)k] |= keyDown[(int)rl];
        }
        foreach (var (k, pad) in KeyMap.Pad)
        {
            enginePressed[(int)k] |= padPressed[(int)pad];
            engineHeld[(int)k] |= padDown[(int)pad];
        }
    }

    public bool Pressed(KeyboardKey key) => keyPressed[(int)key];

    public bool Down(KeyboardKey key) => keyDown[(int)key];

    public bool MousePressed(MouseButton button) => mousePressed[(int)button];

    public bool MouseReleased(MouseButton button) => mouseReleased[(int)button];

    public bool MouseDown(MouseButton button) => mouseDown[(int)button];

    public bool PadPressed(GamepadButton button) => padPressed[(int)button];

    public bool PadDown(GamepadButton button) => padDown[(int)button];

    /// <summary>The engine's keys, for menus the front end draws itself: any of a key's device keys counts.</summary>
    public bool KeyPressed(EKey key) => enginePressed[(int)key];

    public bool KeyHeld(EKey key) => engineHeld[(int)key];

    /// <summary>Keys whose held state the front end reads: the engine's keys and the window's own.</summary>
    public static readonly int[] WatchedKeys = KeyMap.Keys.Select(m => (int)m.raylib)
        .Concat(new[] { KeyboardKey.Minus, KeyboardKey.Equal, KeyboardKey.KpSubtract, KeyboardKey.KpAdd }.Select(k => (int)k))
        .Distinct().ToArray();
}

/// <summary>
/// Reads Raylib into <see cref="DeviceEvents"/>. Call <see cref="BeforePoll"/> before anything that polls
/// the devices (EndDrawing, PollInputEvents), since a poll empties the key queue, and <see cref="AfterPoll"/> after.
/// </summary>
public static class RaylibDevices
{
    private static readonly Func<int, bool> KeyDownNow = k => IsKeyDown((KeyboardKey)k);

    public static void BeforePoll(DeviceEvents events)
    {
        int key;
        // The queue holds at most 16 presses per poll, far more than hands make between two polls.
        while ((key = GetKeyPressed()) != 0) events.RecordKeyPress(key);
        // Typed characters are not used; drain them so the queue never fills.
        while (GetCharPressed() != 0) { }
    }

    public static void AfterPoll(DeviceEvents events)
    {
        for (int b = 0; b < DeviceEvents.MouseButtons; b++) events.SampleMouse(b, IsMouseButtonDown((MouseButton)b));
        bool pad = IsGamepadAvailable(0);
        foreach (var (_, button) in KeyMap.Pad) events.SamplePad((int)button, pad && IsGamepadButtonDown(0, button));
    }

    /// <summary>At the top of a frame: the presses queued since the last poll, then the frame's snapshot.</summary>
    public static void BeginFrame(DeviceEvents events)
    {
        BeforePoll(events);
        AfterPoll(events);
        events.BeginFrame(KeyDownNow);
    }
}

/// <summary>Which device keys and gamepad buttons report as which of the engine's keys.</summary>
public static class KeyMap
{
    public static readonly (EKey engine, KeyboardKey raylib)[] Keys = BuildKeys();

    public static readonly (EKey engine, GamepadButton pad)[] Pad =
    [
        (EKey.PadUp, GamepadButton.LeftFaceUp), (EKey.PadDown, GamepadButton.LeftFaceDown),
        (EKey.PadLeft, GamepadButton.LeftFaceLeft), (EKey.PadRight, GamepadButton.LeftFaceRight),
        (EKey.PadA, GamepadButton.RightFaceDown), (EKey.PadB, GamepadButton.RightFaceRight),
        (EKey.PadStart, GamepadButton.MiddleRight),
    ];

    private static (EKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(EKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((EKey.Digit0 + i, KeyboardKey.Zero + i));
            list.Add((EKey.Digit0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Enter, KeyboardKey.KpEnter),
            (EKey.Escape, KeyboardKey.Escape), (EKey.Tab, KeyboardKey.Tab), (EKey.Backspace, KeyboardKey.Backspace),
            (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right), (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
        ]);
        return list.ToArray();
    }
}
