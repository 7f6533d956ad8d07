/*
 * Moves the player's Transform itself on each physics step along a snaking path: across a row in
 * x, then forward in z to the next. OnStart sizes the path from the field and switches
 * PlayerMovement off, so the two don't both set the position. Targets are world coordinates, which
 * suits a field centred on x = 0 with its front edge at z = 0.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Level.Stress;

/// <summary>
/// Walks the player through the sand field in rows, back and forth, with the pickaxe out, at the
/// player's full speed, instead of the stick: a dig that is the same on every run.
/// </summary>
public sealed class StressDigWalk : Component
{
    public const float RowSpacing = 2.5f;

    private Terrain.DestructibleTerrain? field;
    private PlayerMovement? movement;
    private RigidBody? body;
    private Animator? animator;
    private float halfWidth, depth, speed;
    private int row;
    private bool rightward = true, tapped;

    protected override void OnStart()
    {
        field = Scene.FindComponent<Terrain.DestructibleTerrain>();
        movement = GetComponent<PlayerMovement>();
        body = GetComponent<RigidBody>();
        animator = GetComponent<Animator>();
        speed = movement is null ? 4.84f : movement.speed * movement.speed;
        if (movement is not null) movement.Enabled = false;
        float columns = field is null ? 16 : field.resolutionX * field.blockSize;
        float rows = field is null ? 16 : field.resolutionY * field.blockSize;
        halfWidth = MathF.Min(8f, columns * 0.5f - 1f);
        // Without a field the fallback of 16 gives halfWidth 7 and depth 14, so rows run from z =
        // -1 to 14 and row 7, at 16.5, wraps to 0.
        depth = rows - 2f;
    }

    protected override void OnUpdate()
    {
        if (tapped) return;
        tapped = true;
        Input.Tap(Key.A);
    }

    protected override void OnPhysicsStep()
    {
        var p = Transform.Position;
        float z = -1f + row * RowSpacing;
        float targetX = rightward ? halfWidth : -halfWidth;
        Vector3 target;
        if (MathF.Abs(p.Z - z) > 0.05f) target = new Vector3(p.X, 0f, z);
        else target = new Vector3(targetX, 0f, z);
        var to = target - p with { Y = 0f };
        float step = speed * Time.DeltaTime;
        // Catches a zero distance too, which Normalize below could not turn into a direction.
        if (to.Length() <= step)
        {
            Transform.Position = target with { Y = p.Y };
            // Here p is still the position before the snap, so stepping onto a new row's line
            // doesn't end that row; reaching its far side does.
            if (MathF.Abs(p.Z - z) <= 0.05f)
            {
                rightward = !rightward;
                row++;
                if (-1f + row * RowSpacing > depth) row = 0;
            }
            return;
        }
        var dir = Vector3.Normalize(to);
        Transform.Position = p + dir * step;
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        if (body is not null) body.Velocity = dir * speed;
        animator?.SetFloat(AnimParams.Speed, speed * speed);
    }
}
