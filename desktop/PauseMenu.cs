using Digsite.Engine;

namespace Digsite.Desktop;

public enum PauseAction { None, Resume, Restart, Quit, VolumeDown, VolumeUp, ToggleMute }

/// <summary>
/// What the pause menu does, apart from its drawing: five items in reading order (resume, restart, quit,
/// the volume slider and the mute button beside it), one of them focused. The menu keys move the focus,
/// left and right move the slider while it has the focus, Enter, Space or the gamepad's A press the
/// focused item, and Esc or B resume. The window draws it and feeds it the frame's keys and clicks.
/// </summary>
public sealed class PauseMenu
{
    public const int Resume = 0, Restart = 1, Quit = 2, Volume = 3, Mute = 4, ItemCount = 5;

    public static readonly string[] ButtonLabels = ["Resume", "Restart", "Quit"];

    private readonly Func<int, bool> canFocus;

    public PauseMenu() => canFocus = i => HasSound || i < Volume;

    public MenuFocus Focus { get; } = new(ItemCount);

    /// <summary>False when the window has no sound controls: the focus then stays on the three buttons.</summary>
    public bool HasSound { get; set; } = true;

    /// <summary>The menu opens on "Resume", so Enter at once goes back to the game.</summary>
    public void Open() => Focus.Set(Resume, canFocus);

    /// <summary>The pointer moved onto an item: the focus follows it.</summary>
    public void Point(int item)
    {
        if (item >= 0 && item < ItemCount && canFocus(item)) Focus.Set(item);
    }

    public PauseAction Handle(IKeyPresses keys)
    {
        var command = MenuKeys.Read(keys);
        if (command == MenuCommand.Back) return PauseAction.Resume;
        if (Focus.Index == Volume && command is MenuCommand.Left or MenuCommand.Right)
            return command == MenuCommand.Left ? PauseAction.VolumeDown : PauseAction.VolumeUp;
        if (Focus.Move(command, canFocus)) return PauseAction.None;
        return command == MenuCommand.Activate ? ActionOf(Focus.Index) : PauseAction.None;
    }

    /// <summary>What pressing an item does (a click, or Enter on the focused one); the slider does nothing when pressed.</summary>
    public static PauseAction ActionOf(int item) => item switch
    {
        Resume => PauseAction.Resume,
        Restart => PauseAction.Restart,
        Quit => PauseAction.Quit,
        Mute => PauseAction.ToggleMute,
        _ => PauseAction.None,
    };
}
