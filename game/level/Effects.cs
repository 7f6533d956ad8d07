using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>The game's particle effects: emitter settings to add to an object.</summary>
public static class Effects
{
    /// <summary>Grey puffs that rise and spread; a burst for a death, or a rate for a chimney.</summary>
    public static ParticleEmitter Smoke() => new()
    {
        StartColor = new Color(0.55f, 0.55f, 0.55f, 0.7f), EndColor = new Color(0.8f, 0.8f, 0.8f, 0f),
        StartSize = 0.5f, EndSize = 1.6f, MinLifetime = 1.0f, MaxLifetime = 1.8f,
        MinSpeed = 0.4f, MaxSpeed = 1.2f, Spread = 0.6f, Gravity = -0.6f, Drag = 1.2f, Rate = 8f, Radius = 0.3f,
    };

    /// <summary>A one-shot ring of light where a warrior or worker appears.</summary>
    public static ParticleEmitter Spawn() => new()
    {
        Look = ParticleLook.Spark,
        StartColor = new Color(0.6f, 0.9f, 1f, 1f), EndColor = new Color(0.3f, 0.6f, 1f, 0f),
        StartSize = 0.35f, EndSize = 0.05f, MinLifetime = 0.5f, MaxLifetime = 0.9f,
        MinSpeed = 2f, MaxSpeed = 4f, Spread = 1f, Gravity = -1f, Drag = 2f, BurstOnEnable = 40, DestroyWhenDone = true, Radius = 0.4f,
    };

    /// <summary>Golden sparks rising around the player while a level-up shows.</summary>
    public static ParticleEmitter LevelUp() => new()
    {
        Look = ParticleLook.Spark,
        StartColor = new Color(1f, 0.9f, 0.35f, 1f), EndColor = new Color(1f, 0.6f, 0.1f, 0f),
        StartSize = 0.3f, EndSize = 0.08f, MinLifetime = 0.7f, MaxLifetime = 1.2f,
        MinSpeed = 1.5f, MaxSpeed = 3f, Spread = 0.35f, Gravity = -0.5f, Drag = 0.6f, Rate = 45f, Emitting = true, Radius = 0.6f,
    };
}
