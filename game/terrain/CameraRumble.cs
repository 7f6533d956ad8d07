using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>Shakes the scene's camera rig once, when its object appears (a rock breaking, say).</summary>
public sealed class CameraRumble : Component
{
    /// <summary>Largest shift of the eye, in world units.</summary>
    public float amplitude;

    /// <summary>Seconds until the shake has faded out.</summary>
    public float duration;

    public CameraRumble()
    {
        amplitude = 0.25f;
        duration = 0.45f;
    }

    protected override void OnStart() => Scene.FindComponent<VirtualCamera>()?.Shake(amplitude, duration);
}
