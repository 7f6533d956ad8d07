using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

/// <summary>
/// Turns the floating joystick into motion along the world axes every physics step: moves the character,
/// sets its body's velocity, faces where it goes and feeds the animator's "speed". The displacement per
/// step is (H, 0, V) × speed² × step time: <see cref="speed"/> enters squared there and once in the velocity,
/// so tune it by the square. Does nothing once the character is dead.
/// </summary>
public sealed class PlayerMovement : Component
{
    private const float MinTurnVelocitySquared = 1e-10f;

    /// <summary>Movement scale; the character covers speed² units per second at full stick.</summary>
    public float speed;

    /// <summary>The on-screen floating joystick; only its two axes are read.</summary>
    public FloatingJoystick? joystick;

    private RigidBody body = null!;
    private Animator animator = null!;

    public PlayerMovement()
    {
        speed = 0f;
        joystick = null;
    }

    protected override void OnStart()
    {
        body = SetUp.RequireComponent<RigidBody>(this);
        animator = SetUp.RequireComponent<Animator>(this);
        SetUp.Require(joystick, this, "a joystick");
        SetUp.RequireComponent<Health>(this);
    }

    protected override void OnPhysicsStep()
    {
        var health = GetComponent<Health>();
        if (health is not null && health.isDead) return;

        float v = joystick!.Vertical;
        float h = joystick.Horizontal;
        if (v != 0f || h != 0f)
        {
            var direction = Vector3.UnitZ * v * speed + Vector3.UnitX * h * speed;
            Transform.Position += direction * speed * Time.DeltaTime;
            body.Velocity = direction;
            var velocity = body.Velocity;
            if (speed != 0f && velocity.LengthSquared() >= MinTurnVelocitySquared)
                Transform.Rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
        }
        else
        {
            body.Velocity = Vector3.Zero;
        }
        animator.SetFloat(AnimParams.Speed, body.Velocity.LengthSquared());
    }
}
