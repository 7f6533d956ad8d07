using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>
/// Where a forged warrior appears: a burst of golden sparks from chest height, a column of light that
/// narrows away and a glowing ring on the ground that shrinks with it. The copy removes itself once its
/// last spark is gone. Built for a local scale of 2 and a place 2 above the spawn point, so in local units
/// the ground is 1 below the root.
/// </summary>
public static class SpawnEffectTemplate
{
    public const float FadeSeconds = 0.8f;

    public static Template Create() => new("SpawnEffect", root =>
    {
        var scene = root.Scene;
        var burst = Effects.Spawn();
        burst.StartColor = new Color(1f, 0.92f, 0.5f, 1f);
        burst.EndColor = new Color(1f, 0.6f, 0.15f, 0f);
        burst.StartSize = 0.5f;
        burst.BurstOnEnable = 60;
        burst.Radius = 0.5f;
        root.AddComponent(burst);
        var beam = Build.Part(scene, "Beam", root.Transform, Primitives.Cylinder, Looks.Glow, new Vector3(0, -0.25f, 0), new Vector3(0.4f, 1.5f, 0.4f));
        beam.Transform.ScaleTo(new Vector3(0f, 1.5f, 0f), FadeSeconds);
        var ring = Build.Part(scene, "Ring", root.Transform, Primitives.Cylinder, Looks.Glow, new Vector3(0, -0.98f, 0), new Vector3(0.9f, 0.01f, 0.9f));
        ring.Transform.ScaleTo(new Vector3(0.05f, 0.01f, 0.05f), FadeSeconds);
    });
}
