using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Stations;

/// <summary>
/// A floor marker: its first child grows by a fifth when the player steps into this object's trigger
/// volume and shrinks back when the player leaves. A new tween never stops one still running, so stepping
/// back in during the shrink grows from wherever the marker is at that moment.
/// </summary>
public sealed class InteractionZone : Component
{
    public const float GrowFactor = 1.2f, GrowTime = 0.3f, ShrinkTime = 0.5f;

    /// <summary>The zone's first child, taken before the first frame.</summary>
    public Transform? imageToScale;

    /// <summary>Local scale of <see cref="imageToScale"/> at that moment.</summary>
    public Vector3 initialScale;

    protected override void OnStart()
    {
        if (Transform.ChildCount == 0)
            throw new InvalidOperationException($"InteractionZone on '{Name}' needs a child to scale (its floor marker), but has none.");
        imageToScale = Transform.GetChild(0);
        initialScale = imageToScale.LocalScale;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        var marker = imageToScale!;
        marker.ScaleTo(marker.LocalScale * GrowFactor, GrowTime);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        imageToScale!.ScaleTo(initialScale, ShrinkTime);
    }
}
