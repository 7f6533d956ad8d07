using Digsite.App;
using Digsite.Desktop;

namespace Digsite.Tests.App;

public class GameTimeTests
{
    /// <summary>The game time a window frame of <paramref name="wall"/> seconds runs in the game's scene.</summary>
    [Theory]
    [InlineData(0.016, false, false, 0.016f)]
    [InlineData(0.09, false, false, 0.09f)]
    [InlineData(0.2, false, false, 0.1f)]            // slow frames run slow motion, not big steps
    [InlineData(3.0, false, false, 1f / 60f)]        // after a stall (focus loss, minimise): one ordinary frame
    [InlineData(0.016, true, false, 0f)]             // paused
    [InlineData(0.016, false, true, 0f)]             // minimised
    [InlineData(0.0, false, false, 0f)]
    public void GameTimeNeverFastForwards(double wall, bool paused, bool minimized, float expected)
    {
        var scene = SceneSetup.Create(1);
        float dt = FramePacer.GameTime(wall, paused, minimized);
        // The window runs no frame at all for no time.
        if (dt > 0) scene.Frame(dt);
        Assert.Equal(expected, dt > 0 ? scene.Time.FrameTime : 0f, 5);
    }
}
