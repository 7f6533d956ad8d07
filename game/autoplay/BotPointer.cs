using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// A finger on the window: moves to a point, presses there for one frame and lets go, the way a tap on a
/// button reaches the front end. One tap at a time; the front end turns a press and release on the same
/// button into its click.
/// </summary>
internal sealed class BotPointer
{
    private enum Phase { Free, Pressing, Releasing }

    private Phase phase;
    private Vector2 at;

    public bool Busy => phase != Phase.Free;

    /// <summary>Starts a tap at <paramref name="point"/>; ignored while one is in progress.</summary>
    public void Tap(Vector2 point)
    {
        if (Busy) return;
        at = point;
        phase = Phase.Pressing;
    }

    /// <summary>Writes this frame's part of the tap: press, then release the frame after.</summary>
    public void Drive(InputState input)
    {
        switch (phase)
        {
            case Phase.Pressing:
                input.PointerPosition = at;
                input.SetMouseButton(MouseButton.Left, true);
                phase = Phase.Releasing;
                break;
            case Phase.Releasing:
                input.PointerPosition = at;
                input.SetMouseButton(MouseButton.Left, false);
                phase = Phase.Free;
                break;
        }
    }
}
