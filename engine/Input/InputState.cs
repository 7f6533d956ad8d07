using System.Numerics;

namespace Digsite.Engine;

/// <summary>What a reader of keys needs: the scene's input, or a front end's own menu reading its devices.</summary>
public interface IKeyPresses
{
    /// <summary>True when the key went down since the reader last looked.</summary>
    bool KeyPressed(Key key);

    bool KeyHeld(Key key);
}

/// <summary>
/// What the player's devices say, filled by the front end (or by hand in tests) before each frame.
/// A key that went down is seen once by frame work in that frame and once by the next physics step,
/// even when the frame runs no physics step.
/// </summary>
public sealed class InputState : IKeyPresses
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressedForFrame = new bool[(int)Key.Count];
    private readonly bool[] pressedForStep = new bool[(int)Key.Count];
    private readonly bool[] buttonHeld = new bool[(int)MouseButton.Count];
    private readonly bool[] buttonPressedForFrame = new bool[(int)MouseButton.Count];
    private readonly bool[] buttonPressedForStep = new bool[(int)MouseButton.Count];
    private bool inStep;

    /// <summary>The on-screen floating joystick (also driven by the arrow keys and a gamepad).</summary>
    public FloatingJoystick Joystick { get; } = new();

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Window size in pixels, so a ray through the pointer can be cast (zero until a front end sets it).</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Sets a key's state; a change from up to down counts as a press.</summary>
    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down && !held[k])
        {
            pressedForFrame[k] = true;
            pressedForStep[k] = true;
        }
        held[k] = down;
    }

    /// <summary>A press and release, as a test or a one-shot event gives it.</summary>
    public void Tap(Key key)
    {
        SetKey(key, true);
        held[(int)key] = false;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        int b = (int)button;
        if (down && !buttonHeld[b])
        {
            buttonPressedForFrame[b] = true;
            buttonPressedForStep[b] = true;
        }
        buttonHeld[b] = down;
    }

    /// <summary>True when the key went down since this phase last looked (frame work or physics step).</summary>
    public bool KeyPressed(Key key) => (inStep ? pressedForStep : pressedForFrame)[(int)key];

    public bool KeyHeld(Key key) => held[(int)key];

    public bool MouseButtonPressed(MouseButton button) => (inStep ? buttonPressedForStep : buttonPressedForFrame)[(int)button];

    public bool MouseButtonHeld(MouseButton button) => buttonHeld[(int)button];

    internal void BeginStep() => inStep = true;

    internal void EndStep()
    {
        inStep = false;
        Array.Clear(pressedForStep);
        Array.Clear(buttonPressedForStep);
    }

    internal void EndFrame()
    {
        Array.Clear(pressedForFrame);
        Array.Clear(buttonPressedForFrame);
    }
}
