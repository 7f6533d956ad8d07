using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Makes a panel of <see cref="Button"/>s work without a pointer: while this component is enabled on an
/// active object, one of its buttons has the focus (the front end draws a ring round it), the menu keys
/// (<see cref="MenuKeys"/>) move it in list order, and Enter, Space or the gamepad's A click it. Esc or B
/// clicks <see cref="BackButton"/> and raises <see cref="Back"/>. A pointer moving onto a button takes the
/// focus with it, so a panel never shows two chosen buttons. Buttons that are not interactable are passed over.
/// </summary>
public sealed class ButtonPanel : Component
{
    private readonly MenuFocus focus = new(0);
    private readonly Func<int, bool> canFocus;
    private Vector2 lastPointer;

    public ButtonPanel() => canFocus = CanFocus;

    /// <summary>The panel's buttons in reading order (a column top to bottom, or a row left to right).</summary>
    public List<Button> Buttons { get; } = new();

    /// <summary>Clicked by Esc or the gamepad's B (a "close" or "back" button); none by default.</summary>
    public Button? BackButton { get; set; }

    /// <summary>Raised by Esc or the gamepad's B, after <see cref="BackButton"/> is clicked.</summary>
    public event Action? Back;

    /// <summary>The button with the focus, if any can have it.</summary>
    public Button? Focused => focus.Index >= 0 && focus.Index < Buttons.Count && CanFocus(focus.Index) ? Buttons[focus.Index] : null;

    /// <summary>Puts the focus on a button of the panel (the one a panel opens with, say).</summary>
    public void Focus(Button button)
    {
        focus.Count = Buttons.Count;
        focus.Set(Buttons.IndexOf(button), canFocus);
        ShowFocus();
    }

    protected internal override void OnEnable()
    {
        focus.Count = Buttons.Count;
        focus.Set(0, canFocus);
        lastPointer = Input.PointerPosition;
        ShowFocus();
    }

    protected internal override void OnDisable()
    {
        foreach (var b in Buttons) b.IsFocused = false;
    }

    protected internal override void OnUpdate()
    {
        focus.Count = Buttons.Count;
        var pointer = Input.PointerPosition;
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            for (int i = 0; i < Buttons.Count; i++)
                if (Buttons[i].IsHovered && CanFocus(i)) { focus.Set(i); break; }
        }
        // The focused button may have stopped taking clicks since the last frame.
        if (focus.Index >= 0 && !CanFocus(focus.Index)) focus.Move(MenuCommand.Next, canFocus);

        var command = MenuKeys.Read(Input);
        if (!focus.Move(command, canFocus))
        {
            if (command == MenuCommand.Activate) Focused?.Click();
            else if (command == MenuCommand.Back)
            {
                BackButton?.Click();
                Back?.Invoke();
            }
        }
        ShowFocus();
    }

    private bool CanFocus(int i)
    {
        var b = Buttons[i];
        return b.Interactable && !b.IsDestroyed && b.IsActiveAndEnabled;
    }

    private void ShowFocus()
    {
        var focused = Focused;
        foreach (var b in Buttons) b.IsFocused = b == focused;
    }
}
