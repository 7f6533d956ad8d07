using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

/// <summary>
/// A virtual camera rig: keeps its object (which carries the <see cref="Camera"/>) at <see cref="Offset"/>
/// from <see cref="Follow"/> and looking at <see cref="LookAt"/>, easing toward that pose every frame.
/// </summary>
public sealed class CameraRig : Component
{
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>World offset from the follow target.</summary>
    public Vector3 Offset { get; set; } = new(0f, 13f, -9.5f);

    /// <summary>Seconds to close most of the gap to the target pose; 0 snaps.</summary>
    public float Damping { get; set; } = 0.12f;

    protected override void OnStart() => Snap();

    protected override void OnLateUpdate()
    {
        if (!Follow.Exists()) return;
        float k = MathUtil.DampFactor(Damping, Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Follow!.Position + Offset, k);
        Aim();
    }

    /// <summary>Puts the camera on its target pose at once.</summary>
    public void Snap()
    {
        if (!Follow.Exists()) return;
        Transform.Position = Follow!.Position + Offset;
        Aim();
    }

    private void Aim()
    {
        var look = LookAt.Exists() ? LookAt!.Position : Follow!.Position;
        Transform.LookAt(look);
    }
}
