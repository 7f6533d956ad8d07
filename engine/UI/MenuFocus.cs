namespace Digsite.Engine;

/// <summary>What a menu key asks of a panel of buttons.</summary>
public enum MenuCommand { None, Up, Down, Left, Right, Next, Previous, Activate, Back }

/// <summary>
/// The keys every panel of buttons answers to: the arrows and the gamepad's d-pad move, Tab moves on
/// (Shift+Tab back), Enter, Space or the gamepad's A press the focused button, Esc or B go back.
/// </summary>
public static class MenuKeys
{
    /// <summary>The one command of this frame's presses; going back wins over pressing, pressing over moving.</summary>
    public static MenuCommand Read(IKeyPresses keys)
    {
        if (keys.KeyPressed(Key.Escape) || keys.KeyPressed(Key.PadB)) return MenuCommand.Back;
        if (keys.KeyPressed(Key.Enter) || keys.KeyPressed(Key.Space) || keys.KeyPressed(Key.PadA)) return MenuCommand.Activate;
        if (keys.KeyPressed(Key.Tab))
            return keys.KeyHeld(Key.LeftShift) || keys.KeyHeld(Key.RightShift) ? MenuCommand.Previous : MenuCommand.Next;
        if (keys.KeyPressed(Key.Up) || keys.KeyPressed(Key.PadUp)) return MenuCommand.Up;
        if (keys.KeyPressed(Key.Down) || keys.KeyPressed(Key.PadDown)) return MenuCommand.Down;
        if (keys.KeyPressed(Key.Left) || keys.KeyPressed(Key.PadLeft)) return MenuCommand.Left;
        if (keys.KeyPressed(Key.Right) || keys.KeyPressed(Key.PadRight)) return MenuCommand.Right;
        return MenuCommand.None;
    }
}

/// <summary>
/// Which of a panel's items has the focus. Items are a row or a column in reading order: up, left and
/// Shift+Tab go to the one before, down, right and Tab to the one after, wrapping at the ends and passing
/// over items that cannot take the focus (a button that is not interactable). The panel draws the ring and
/// decides what pressing means; a slider may take left and right for itself before asking here.
/// </summary>
public sealed class MenuFocus
{
    private int count;

    public MenuFocus(int count) => Count = count;

    /// <summary>Items in the panel; the focus stays inside them.</summary>
    public int Count
    {
        get => count;
        set
        {
            count = Math.Max(0, value);
            Index = count == 0 ? -1 : Math.Clamp(Index, 0, count - 1);
        }
    }

    /// <summary>The focused item; -1 when the panel has none.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>-1, +1, or 0 for a command that does not move.</summary>
    public static int Direction(MenuCommand command) => command switch
    {
        MenuCommand.Up or MenuCommand.Left or MenuCommand.Previous => -1,
        MenuCommand.Down or MenuCommand.Right or MenuCommand.Next => 1,
        _ => 0,
    };

    /// <summary>Puts the focus on <paramref name="index"/>, or on the first item after it that can take it.</summary>
    public void Set(int index, Func<int, bool>? canFocus = null)
    {
        if (count == 0) { Index = -1; return; }
        Index = Math.Clamp(index, 0, count - 1);
        if (canFocus is not null && !canFocus(Index)) Step(1, canFocus);
    }

    /// <summary>Moves for a moving command; false (and no change) for any other command.</summary>
    public bool Move(MenuCommand command, Func<int, bool>? canFocus = null)
    {
        int direction = Direction(command);
        if (direction == 0 || count == 0) return false;
        Step(direction, canFocus);
        return true;
    }

    private void Step(int direction, Func<int, bool>? canFocus)
    {
        int at = Index < 0 ? (direction > 0 ? -1 : 0) : Index;
        for (int tried = 0; tried < count; tried++)
        {
            at = ((at + direction) % count + count) % count;
            if (canFocus is null || canFocus(at)) { Index = at; return; }
        }
        // Nothing can take the focus: it stays where it was.
    }
}
