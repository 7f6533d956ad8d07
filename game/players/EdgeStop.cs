using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

/// <summary>
/// Stops the player at the level's edge. The living player's body is kinematic, placed by its movement
/// every step, so no collider pushes it back: after the movement's step this takes back the part of the
/// move that would bring the body closer than <see cref="radius"/> to a collider on <see cref="edgeLayer"/>,
/// found by ray casts. Each ground axis is cast on its own, so walking along the fence slides instead of
/// sticking, and the move is never let through a wall.
/// </summary>
public sealed class EdgeStop : Component
{
    /// <summary>A jump further than this in one step is a placement (a restart, a test), not a walk, and is let be.</summary>
    public const float PlacementDistance = 2f;

    public int edgeLayer;

    /// <summary>How far the body's centre keeps from an edge wall.</summary>
    public float radius;

    /// <summary>Height above the feet at which the edge is looked for.</summary>
    public float rayHeight;

    private Vector3 last;
    private bool placed;

    public EdgeStop()
    {
        edgeLayer = Layers.WorldEdge;
        radius = 0.35f;
        rayHeight = 1f;
    }

    protected override void OnPhysicsStep()
    {
        var now = Transform.Position;
        var move = now - last;
        if (!placed || move.LengthSquared() > PlacementDistance * PlacementDistance)
        {
            placed = true;
            last = now;
            return;
        }
        var at = last;
        at.X += Allowed(at, Vector3.UnitX, move.X);
        at.Z += Allowed(at, Vector3.UnitZ, move.Z);
        at.Y = now.Y;
        if (at != now) Transform.Position = at;
        last = at;
    }

    /// <summary>How much of a move of <paramref name="amount"/> along <paramref name="axis"/> from <paramref name="from"/> keeps clear of the edge.</summary>
    private float Allowed(Vector3 from, Vector3 axis, float amount)
    {
        if (amount == 0f) return 0f;
        float reach = MathF.Abs(amount);
        var direction = axis * MathF.Sign(amount);
        var origin = from + Vector3.UnitY * rayHeight;
        if (!Scene.Physics.Raycast(origin, direction, out var hit, reach + radius, 1 << edgeLayer)) return amount;
        return MathF.Sign(amount) * MathF.Min(reach, MathF.Max(0f, hit.Distance - radius));
    }
}
