using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Marks a flat walkable area of the level: a rectangle of <see cref="Size"/> (x by z, times the object's
/// scale) centred on the object, at the object's height. Agents walk on the union of all active surfaces;
/// each surface is shrunk by <see cref="AgentRadius"/> at its border, so surfaces that join should overlap
/// by twice the radius. The first active surface decides the cell size and agent radius of the whole grid.
/// Switching a surface on or off, or changing it, re-bakes everything in the next physics step.
/// </summary>
public sealed class NavSurface : Component
{
    private Vector2 size = new(10, 10);
    private float agentRadius = 0.4f;
    private float cellSize = 0.25f;

    /// <summary>Extent along the object's x and z axes before scaling; rotation is ignored.</summary>
    public Vector2 Size { get => size; set { Check(value.X, nameof(Size), true); Check(value.Y, nameof(Size), true); size = value; Changed(); } }

    /// <summary>Clearance the baked surface keeps from obstacles and borders; agents are assumed no wider.</summary>
    public float AgentRadius { get => agentRadius; set { agentRadius = Check(value, nameof(AgentRadius), true); Changed(); } }

    /// <summary>Grid resolution. Smaller cells follow obstacles more closely and cost more per path.</summary>
    public float CellSize { get => cellSize; set { cellSize = Check(value, nameof(CellSize), false); Changed(); } }

    internal int transformVersionBaked = -1;

    /// <summary>The surface's rectangle on the ground plane, without the border margin.</summary>
    public NavRect WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float hx = MathF.Abs(size.X * s.X) * 0.5f, hz = MathF.Abs(size.Y * s.Z) * 0.5f;
            return new NavRect(p.X - hx, p.Z - hz, p.X + hx, p.Z + hz);
        }
    }

    protected internal override void OnEnable() => NavWorld.Of(Scene).AddSurface(this);

    protected internal override void OnDisable() => NavWorld.Of(Scene).RemoveSurface(this);

    private float Check(float value, string property, bool zeroAllowed) =>
        float.IsFinite(value) && (value > 0 || (zeroAllowed && value == 0)) ? value
        : throw new ArgumentOutOfRangeException(property, value, $"{property} of the NavSurface on '{SceneObject?.Name ?? "(unattached)"}' must be finite and {(zeroAllowed ? "at least 0" : "above 0")}.");

    private void Changed()
    {
        if (SceneObject is not null && IsActiveAndEnabled) NavWorld.Of(Scene).SurfacesChanged();
    }
}
