using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>A test tool: while the primary mouse button is held, a small pointed dent where the pointer meets a rock.</summary>
public sealed class IcosphereBehaviour : Component
{
    public const float Radius = 0.5f, StepRadius = 0.05f, Strength = -0.1f, StepStrength = -0.01f;

    protected override void OnUpdate()
    {
        if (RockTools.PointedRock(this, out var hit, out var deformer))
            deformer.Deform(hit.Point, Radius, StepRadius, Strength, StepStrength, hit.Normal);
    }
}
