using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Draws an object that moves in physics steps smoothly on a display faster than the steps. The engine
/// takes the object's world pose when each step begins and when it ends (after the simulation, so dynamic
/// bodies count too), and the render pose blends the two by <see cref="SceneTime.StepAlpha"/>: the picture
/// runs up to one step behind the simulation and never jumps ahead of it. The renderers, world canvases and
/// the camera rig draw the object and its whole subtree at the render pose; game logic keeps reading and
/// writing the transform as before. An object that did not move in its last step renders exactly at its
/// transform, and moves made in frame work show at once. A step that moves it further than
/// <see cref="TeleportDistance"/>, or a call of <see cref="Snap"/>, lands at once instead of smearing.
/// </summary>
public sealed class RenderInterpolation : Component
{
    private float teleportDistance = 2f;
    private Vector3 fromPosition, toPosition;
    private Quaternion fromRotation = Quaternion.Identity, toRotation = Quaternion.Identity;

    /// <summary>Index in the scene's list while enabled, -1 otherwise.</summary>
    internal int slot = -1;

    /// <summary>A step that moves the object further than this (world units) is a teleport: drawn there at once.</summary>
    public float TeleportDistance
    {
        get => teleportDistance;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"TeleportDistance of the render interpolation on '{SceneObject?.Name ?? "(unattached)"}' must be zero or more.");
            teleportDistance = value;
        }
    }

    /// <summary>True while the last step moved the object, so the render pose differs from the transform's.</summary>
    public bool IsInterpolating => slot >= 0 && (fromPosition != toPosition || fromRotation != toRotation);

    /// <summary>Where the object is drawn this frame; exactly the transform's position when it is not interpolating.</summary>
    public Vector3 RenderPosition => IsInterpolating ? Transform.Position + PositionLag() : Transform.Position;

    /// <summary>How the object is drawn turned this frame; exactly the transform's rotation when it is not interpolating.</summary>
    public Quaternion RenderRotation => IsInterpolating ? Quaternion.Normalize(RotationLag() * Transform.Rotation) : Transform.Rotation;

    /// <summary>
    /// The world-space change from the object's pose to its render pose: a world matrix of the object or of
    /// anything under it, multiplied by this, gives where it is drawn. The identity when not interpolating.
    /// </summary>
    public Matrix4x4 Correction
    {
        get
        {
            if (!IsInterpolating) return Matrix4x4.Identity;
            // p -> lag(p - pose) + pose + offset: turn about the object's own position, then shift.
            var pose = Transform.Position;
            var lag = RotationLag();
            var m = Matrix4x4.CreateFromQuaternion(lag);
            m.Translation = pose + PositionLag() - Vector3.Transform(pose, lag);
            return m;
        }
    }

    /// <summary>Draws the object at its transform from now on, as after a teleport (a respawn, a level restart).</summary>
    public void Snap()
    {
        fromPosition = toPosition = Transform.Position;
        fromRotation = toRotation = Transform.Rotation;
    }

    /// <summary>The smoothed object that decides where <paramref name="t"/> is drawn: its own or its nearest ancestor's, or null.</summary>
    public static RenderInterpolation? Of(Transform t)
    {
        var scene = t.SceneObject.Scene;
        if (!scene.HasInterpolations) return null;
        if (t.interpolationStamp == scene.interpolationStamp) return t.interpolationOwner;
        var owner = Own(t.SceneObject) ?? (t.Parent is { } parent ? Of(parent) : null);
        t.interpolationOwner = owner;
        t.interpolationStamp = scene.interpolationStamp;
        return owner;
    }

    /// <summary>The world matrix <paramref name="t"/> is drawn with: its own, carried along with a smoothed ancestor.</summary>
    public static Matrix4x4 RenderLocalToWorld(Transform t)
    {
        var model = t.LocalToWorld;
        var owner = Of(t);
        return owner is not null && owner.IsInterpolating ? model * owner.Correction : model;
    }

    /// <summary>The world position <paramref name="t"/> is drawn at (world canvases, camera targets).</summary>
    public static Vector3 RenderPositionOf(Transform t)
    {
        var owner = Of(t);
        if (owner is null || !owner.IsInterpolating) return t.Position;
        return owner.Transform == t ? owner.RenderPosition : Vector3.Transform(t.Position, owner.Correction);
    }

    protected internal override void OnEnable()
    {
        Snap();
        Scene.AddInterpolation(this);
    }

    protected internal override void OnDisable() => Scene.RemoveInterpolation(this);

    internal void BeginStep()
    {
        fromPosition = Transform.Position;
        fromRotation = Transform.Rotation;
    }

    internal void EndStep()
    {
        toPosition = Transform.Position;
        toRotation = Transform.Rotation;
        // Also true for a position that is not a number: draw what the transform says rather than a blend.
        if (!(Vector3.DistanceSquared(fromPosition, toPosition) <= teleportDistance * teleportDistance))
        {
            fromPosition = toPosition;
            fromRotation = toRotation;
        }
    }

    /// <summary>How far the render position trails the pose the last step ended at.</summary>
    private Vector3 PositionLag() => (fromPosition - toPosition) * (1f - Time.StepAlpha);

    /// <summary>The turn from the pose the last step ended at to the render rotation.</summary>
    private Quaternion RotationLag() =>
        fromRotation == toRotation ? Quaternion.Identity : Quaternion.Slerp(fromRotation, toRotation, Time.StepAlpha) * Quaternion.Conjugate(toRotation);

    private static RenderInterpolation? Own(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RenderInterpolation { slot: >= 0 } r) return r;
        return null;
    }
}
