/*
 * Builds the "rocks" scene by name and checks what it contains, then runs the same choice through
 * the headless mode.
 */
using Digsite.App;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Terrain;

namespace Digsite.Tests.App;

public class SceneChoiceTests
{
    [Fact]
    public void The_rocks_scene_holds_the_three_test_tools_on_rocks_and_runs_headless()
    {
        var scene = SceneSetup.Create(1, "rocks");
        var sphere = scene.FindComponent<SphereBehaviour>()!;
        var mouse = scene.FindComponent<MouseBehaviour>()!;
        var icosphere = scene.FindComponent<IcosphereBehaviour>()!;
        Assert.Equal(Tags.DeformableMesh, mouse.Tag);
        Assert.Equal(Tags.DeformableMesh, icosphere.Tag);
        Assert.NotNull(sphere.GetComponent<RigidBody>());
        // A GameManager here would mean that the level had been built instead of the test scene.
        Assert.Null(scene.FindComponent<GameManager>());

        var output = new StringWriter();
        var options = new AppOptions { Headless = true, Seconds = 1f, Scene = "rocks" };
        // HeadlessRun gets only the options, not the scene inspected above, so this also covers
        // the scene name's way through AppOptions.
        Assert.Equal(0, HeadlessRun.Run(options, output));
        Assert.Contains("simulated 1.00 s of game time", output.ToString());
    }
}
