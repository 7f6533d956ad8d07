/*
 * Checks that the navigation components refuse numbers they can't work with at the moment a
 * property is set, and that the error names the scene object at fault. The agent cases come from a
 * table of setters, each run against a fresh agent; surface and obstacle are checked together in
 * one test, with no steps run in either.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Navigation;

public class SetupErrorTests
{
    /// <summary>
    /// The key is more than a label: the test also looks for it in the message, so it must match
    /// the property's name.
    /// </summary>
    public static TheoryData<string, Action<NavAgent>> BadAgentValues => new()
    {
        { "Speed", a => a.Speed = -1 },
        { "Acceleration", a => a.Acceleration = float.NaN },
        { "StoppingDistance", a => a.StoppingDistance = -0.5f },
        { "Radius", a => a.Radius = float.PositiveInfinity },
        { "Destination", a => a.Destination = new Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BadAgentValues))]
    public void Bad_agent_values_are_refused_naming_the_object(string property, Action<NavAgent> set)
    {
        var scene = new Scene();
        var agent = scene.CreateObject("Warrior 3").AddComponent(new NavAgent());
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => set(agent));
        Assert.Contains("'Warrior 3'", e.Message);
        Assert.Contains(property, e.Message);
    }

    [Fact]
    public void Bad_surface_and_obstacle_values_are_refused_naming_the_object()
    {
        var scene = new Scene();
        var surface = scene.CreateObject("Ground").AddComponent(new NavSurface());
        var obstacle = scene.CreateObject("Mine").AddComponent(new NavObstacle());
        Assert.Contains("'Ground'", Assert.ThrowsAny<ArgumentException>(() => surface.CellSize = 0).Message);
        Assert.Contains("'Ground'", Assert.ThrowsAny<ArgumentException>(() => surface.Size = new Vector2(-1, 4)).Message);
        Assert.Contains("'Mine'", Assert.ThrowsAny<ArgumentException>(() => obstacle.Size = new Vector3(1, 1, float.NaN)).Message);
    }
}
