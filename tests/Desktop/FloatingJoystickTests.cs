using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class FloatingJoystickTests
{
    // Pressed at (200, 300) with radius 90 (reference pixels, y down).
    [Theory]
    [InlineData(200, 300, 0, 0)]          // at rest on the press point
    [InlineData(202, 301, 0, 0)]          // inside the dead zone
    [InlineData(290, 300, 1, 0)]          // right, exactly at the edge of the radius
    [InlineData(400, 300, 1, 0)]          // beyond the edge: clamped
    [InlineData(200, 210, 0, 1)]          // up on the screen is forward
    [InlineData(200, 345, 0, -0.5f)]      // half way down
    [InlineData(155, 300, -0.5f, 0)]      // half way left
    [InlineData(500, 600, 0.70710677f, -0.70710677f)] // far diagonal: on the rim, not in the corner
    public void AxesFollowThePointerWithinTheRadius(float x, float y, float h, float v)
    {
        var stick = new FloatingJoystick { Radius = 90 };
        stick.Press(new Vector2(200, 300));
        stick.Drag(new Vector2(x, y));
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        Assert.InRange(Vector2.Distance(stick.KnobPosition, stick.BasePosition), 0, 90.001f);
        Assert.Equal(new Vector2(200, 300), stick.BasePosition);
    }

    [Fact]
    public void ReleaseReturnsExactlyToRestOrToTheKeys()
    {
        var stick = new FloatingJoystick();
        stick.Press(new Vector2(10, 10));
        stick.Drag(new Vector2(60, 10));
        stick.Release();
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));

        // Keys drive the same axes while the pointer does not hold the stick, and wait while it does.
        stick.SetAxes(1, 1);
        Assert.Equal(0.70710677f, stick.Horizontal, 5);
        stick.Press(new Vector2(10, 10));
        Assert.Equal(0f, stick.Horizontal);
        stick.SetAxes(-1, 0);
        Assert.Equal(0f, stick.Horizontal);
        stick.Release();
        Assert.Equal((-1f, 0f), (stick.Horizontal, stick.Vertical));
        stick.SetAxes(0, 0);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
    }
}
