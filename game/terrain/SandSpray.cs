using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>
/// A looping spray of sand grains where the tool cuts: a fixed set of small grains, each on its own
/// arc, placed every frame from the clock alone, so the effect allocates nothing while it runs.
/// It sits <see cref="worldOffset"/> from its parent in world axes, whichever way the parent faces.
/// </summary>
public sealed class SandSpray : Component
{
    public Vector3 worldOffset = new(0f, 0.9f, RuntimeCircleClipper.ReachAhead);
    public float period = 0.6f;
    public float spread = 0.9f;
    public float rise = 1.2f;

    private readonly List<Transform> grains = new();
    private readonly List<Vector2> directions = new();

    /// <summary>Adds <paramref name="count"/> grains as children, each drawn with <paramref name="look"/>.</summary>
    public void Build(int count, Material look, float grainSize = 0.09f)
    {
        for (int i = 0; i < count; i++)
        {
            var grain = Scene.CreateObject("SandGrain", SceneObject.Transform);
            grain.Transform.LocalScale = new Vector3(grainSize);
            grain.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = look, CastShadows = false });
            grains.Add(grain.Transform);
            float angle = i * 2.399963f; // golden angle: evenly spread without a pattern
            directions.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    protected override void OnLateUpdate()
    {
        // The grains carry nothing but the picture, and each frame places them from the clock alone.
        if (!Scene.Drawn) return;
        var parent = Transform.Parent;
        if (parent is not null) Transform.Position = parent.Position + worldOffset;
        float now = (float)Time.FrameClock;
        // The arcs are in world axes: one inverse for the frame turns them into the grains' local places.
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var origin = Transform.Position;
        for (int i = 0; i < grains.Count; i++)
        {
            float phase = (now / period + i / (float)grains.Count) % 1f;
            var d = directions[i] * (spread * phase);
            float y = rise * 4f * phase * (1f - phase) - 0.6f * phase;
            grains[i].LocalPosition = Vector3.Transform(origin + new Vector3(d.X, y, d.Y), toLocal);
        }
    }
}
