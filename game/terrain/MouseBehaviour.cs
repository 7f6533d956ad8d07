using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>A test tool: while the primary mouse button is held, a wide, gentle dent where the pointer meets a rock.</summary>
public sealed class MouseBehaviour : Component
{
    public const float Radius = 1f, StepRadius = 0.1f, Strength = -0.1f, StepStrength = -0.001f;

    protected override void OnUpdate()
    {
        if (RockTools.PointedRock(this, out var hit, out var deformer))
            deformer.Deform(hit.Point, Radius, StepRadius, Strength, StepStrength, hit.Normal);
    }
}
