/*
 * Checks that key and mouse presses reach frame work and physics steps once each although the two
 * run at different rates, and that the floating joystick turns a drag or key axes into a
 * direction. The key tests feed s.Input directly, run frames and read the counters that a Switch
 * component keeps from its hooks. The joystick tests need no scene: they call Press, Drag and
 * Release in that order and read the two axes.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class InputTests
{
    /// <summary>Counts how often frame work and step work see the A key go down.</summary>
    private sealed class Switch : Component
    {
        public int SeenInFrame, SeenInStep, Steps;
        /// <summary>
        /// Overwritten by each step, so it tells the state at the latest step, while the counters
        /// add up over the whole run.
        /// </summary>
        public bool HeldInStep;
        protected internal override void OnUpdate() { if (Input.KeyPressed(Key.A)) SeenInFrame++; }
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            if (Input.KeyPressed(Key.A)) SeenInStep++;
            HeldInStep = Input.KeyHeld(Key.A);
        }
    }

    [Theory]
    [InlineData(0.02f)] // one step per frame
    [InlineData(0.05f)] // two steps: only the first sees it
    [InlineData(0.01f)] // the pressing frame runs no step: the next frame's step sees it
    public void A_press_is_seen_once_by_frame_work_and_once_by_the_next_step(float frame)
    {
        var s = new Scene();
        var c = s.CreateObject("Tool").AddComponent<Switch>();
        s.Frame(0.02f); // started; accumulator empty
        // A tap leaves the key up again, so the step has to learn of the press even when it runs
        // in a later frame.
        s.Input.Tap(Key.A);
        s.Frame(frame);
        Assert.Equal(1, c.SeenInFrame);
        // Five more frames would show a press that was delivered twice.
        s.Run(5, frame);
        Assert.Equal(1, c.SeenInFrame);
        Assert.Equal(1, c.SeenInStep);
        Assert.False(c.HeldInStep);
    }

    [Fact]
    public void A_held_key_and_mouse_button_read_as_held_but_press_once()
    {
        var s = new Scene();
        var c = s.CreateObject("Tool").AddComponent<Switch>();
        s.Input.SetKey(Key.A, true);
        s.Input.SetMouseButton(MouseButton.Left, true);
        // The press can be read before any frame has run.
        Assert.True(s.Input.MouseButtonPressed(MouseButton.Left));
        s.Run(4, 0.02f);
        Assert.True(c.HeldInStep);
        Assert.Equal(1, c.SeenInStep);
        Assert.False(s.Input.MouseButtonPressed(MouseButton.Left));
        Assert.True(s.Input.MouseButtonHeld(MouseButton.Left));
        // Released and pressed again between two frames: it counts as a second press although no
        // step ever saw the key up.
        s.Input.SetKey(Key.A, false);
        s.Input.SetKey(Key.A, true);
        s.Run(2, 0.02f);
        Assert.Equal(2, c.SeenInStep);
    }

    /// <summary>
    /// Each row holds the drag point and the two expected axes, for a press at (100, 100) and a
    /// radius of 90. A drag to x = 145 gives 45 / 90 = 0.5. Screen y grows downwards, so the
    /// vertical sign is turned round. Past the radius the length is held at 1, which leaves 0.7071
    /// on each axis for a diagonal.
    /// </summary>
    public static TheoryData<Vector2, float, float> Drags() => new()
    {
        { new(100, 100), 0f, 0f },          // at the press point
        { new(102, 101), 0f, 0f },          // inside the dead zone
        { new(145, 100), 0.5f, 0f },
        { new(190, 100), 1f, 0f },          // exactly on the radius
        { new(100, 10), 0f, 1f },           // screen up is forward
        { new(100, 400), 0f, -1f },         // far past the radius
        { new(10, 100), -1f, 0f },
        { new(400, 400), 0.70710677f, -0.70710677f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_floating_joystick_reads_axes_from_the_press_point(Vector2 drag, float h, float v)
    {
        var j = new FloatingJoystick { Radius = 90 };
        Assert.Equal(0f, j.Horizontal);
        Assert.Equal(0f, j.Vertical);
        j.Press(new Vector2(100, 100));
        j.Drag(drag);
        Assert.Equal(h, j.Horizontal, 5);
        Assert.Equal(v, j.Vertical, 5);
        // The comparison to five decimals would let a value a hair above 1 through; this does not.
        Assert.InRange(j.Horizontal, -1f, 1f);
        Assert.InRange(j.Vertical, -1f, 1f);
        j.Release();
        Assert.Equal(0f, j.Horizontal);
        Assert.Equal(0f, j.Vertical);
    }

    [Fact]
    public void Key_axes_drive_the_joystick_when_the_pointer_does_not()
    {
        var j = new FloatingJoystick();
        // The pair (1, 1) is 1.414 long and is scaled back to length 1, so a diagonal is no faster
        // than a straight direction.
        j.SetAxes(1, 1);
        Assert.Equal(0.70710677f, j.Horizontal, 5);
        j.Press(new Vector2(0, 0));
        j.Drag(new Vector2(-500, 0));
        Assert.Equal(-1f, j.Horizontal, 5);
        // The axes set before the press were only covered by the pointer, and they come back
        // without being set again.
        j.Release();
        Assert.Equal(0.70710677f, j.Vertical, 5);
        j.SetAxes(0, 0);
        Assert.Equal(0f, j.Horizontal);
        Assert.Equal(0f, j.Vertical);
    }
}
