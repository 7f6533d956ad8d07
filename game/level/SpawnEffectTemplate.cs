using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>
/// Where a forged warrior appears: a burst of light from chest height and a glowing ring on the ground that
/// shrinks away. The copy removes itself once its last spark is gone. Built for a local scale of 2 and a
/// place 2 above the spawn point, so the ring's child sits back on the ground.
/// </summary>
public static class SpawnEffectTemplate
{
    public const float RingSeconds = 0.7f;

    public static Template Create() => new("SpawnEffect", root =>
    {
        var scene = root.Scene;
        var burst = ParticleEmitter.Spawn();
        burst.StartColor = new Color(1f, 0.92f, 0.55f, 1f);
        burst.EndColor = new Color(0.45f, 0.75f, 1f, 0f);
        burst.BurstOnEnable = 48;
        burst.Radius = 0.5f;
        root.AddComponent(burst);
        // Local units are halved by the copy's scale of 2: -0.98 is just above the spawn point's ground.
        var ring = Build.Part(scene, "Ring", root.Transform, Primitives.Cylinder, Looks.Glow, new Vector3(0, -0.98f, 0), new Vector3(0.9f, 0.01f, 0.9f));
        ring.Transform.ScaleTo(new Vector3(0.05f, 0.01f, 0.05f), RingSeconds);
    });
}
