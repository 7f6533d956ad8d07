/*
 * Pins down what one physics step does to the player for a given stick and speed, and that a dead
 * player is left untouched. The table in Steps feeds the first test; AssertClose is shared with
 * the other test classes.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Tests.Game;

public class PlayerMovementTests
{
    /// <summary>
    /// The velocity is stick * speed, but the position moves by stick * speed * speed * 0.02. For
    /// (0.6, -0.8) at 2.5 the velocity is (1.5, -2) and the move is (0.075, -0.1). The "speed"
    /// parameter is the squared length of the velocity: 2.25 + 4 = 6.25.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3, float> Steps => new()
    {
        // H, V, speed, displacement in one 0.02 s step, velocity, "speed" parameter
        { 1f, 0f, 2f, new(0.08f, 0, 0), new(2, 0, 0), 4f },
        { 0f, 0.5f, 4f, new(0, 0, 0.16f), new(0, 0, 2), 4f },
        { -1f, 0f, 3f, new(-0.18f, 0, 0), new(-3, 0, 0), 9f },
        { 0.6f, -0.8f, 2.5f, new(0.075f, 0, -0.1f), new(1.5f, 0, -2f), 6.25f },
        { 1f, 0f, 0f, Vector3.Zero, Vector3.Zero, 0f },
        { 0f, 0f, 2f, Vector3.Zero, Vector3.Zero, 0f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void One_step_moves_by_the_square_of_speed_and_faces_the_velocity(float h, float v, float speed, Vector3 moved, Vector3 velocity, float speedParameter)
    {
        var f = new GameFixture();
        var player = f.AddPlayer(new Vector3(1, 0, 1), speed);
        // A starting direction that no row's velocity points to, so a player who should turn but
        // does not is noticed.
        var facing = MathUtil.FromEuler(0, 200, 0);
        player.Transform.Rotation = facing;
        var body = player.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(5, 0, 5); // stale velocity from before must be overwritten
        f.Scene.Input.Joystick.SetAxes(h, v);

        // A frame as long as the physics step runs that step once; a longer one could move the
        // player twice.
        f.Scene.Frame(f.Scene.Time.StepTime); // exactly one physics step

        AssertClose(new Vector3(1, 0, 1) + moved, player.Transform.Position);
        AssertClose(velocity, body.Velocity);
        Assert.Equal(speedParameter, player.animator!.GetFloat("speed"), 4);
        // At zero velocity there is no direction to face, so the last two rows expect the old
        // facing to stay.
        var expectedForward = velocity == Vector3.Zero ? Vector3.Transform(Vector3.UnitZ, facing) : Vector3.Normalize(velocity);
        AssertClose(expectedForward, player.Transform.Forward);
    }

    [Fact]
    public void Nothing_moves_once_dead()
    {
        var f = new GameFixture();
        var player = f.AddPlayer(speed: 2f);
        f.Scene.Input.Joystick.SetAxes(1, 0);
        f.Run();
        var health = player.GetComponent<Health>()!;
        var body = player.GetComponent<RigidBody>()!;
        health.isDead = true; // the flag alone stops the step, even with the component still enabled
        var (pos, rot, vel) = (player.Transform.Position, player.Transform.Rotation, body.Velocity);
        // A marker value that the movement would overwrite if it still ran.
        player.animator!.SetFloat("speed", 123f);
        // The stick now points another way than before, so even one further step would change the
        // position, the facing and the velocity.
        f.Scene.Input.Joystick.SetAxes(0, -1);

        f.Run(10);

        Assert.Equal(pos, player.Transform.Position);
        Assert.Equal(rot, player.Transform.Rotation);
        Assert.Equal(vel, body.Velocity);
        Assert.Equal(123f, player.animator.GetFloat("speed"));
    }

    /// <summary>
    /// Compares by distance between the points, not axis by axis, and a distance equal to the
    /// tolerance still passes.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
