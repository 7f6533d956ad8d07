using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Animation;

/// <summary>Records animation events with the animator's state time at the call.</summary>
public sealed class EventRecorder : Component
{
    public List<string> Calls { get; } = new();
    public Action<EventRecorder>? OnHit, OnEnd;

    public void Hit() { Calls.Add("Hit"); OnHit?.Invoke(this); }
    public void End() { Calls.Add("End"); OnEnd?.Invoke(this); }
    public void First() => Calls.Add("First");
    public void Second() => Calls.Add("Second");
    public void Third() => Calls.Add("Third");
    public void Say(string word) => Calls.Add("Say:" + word);
}

/// <summary>A root with a two-bone chain "Arm" -> "Hand" and an animator on the root.</summary>
public sealed class AnimatorFixture
{
    public Scene Scene { get; } = new();
    public SceneObject Root { get; }
    public Transform Arm { get; }
    public Transform Hand { get; }
    public Animator Animator { get; }
    public EventRecorder Recorder { get; }

    public AnimatorFixture(AnimatorController controller)
    {
        using (Scene.Batch())
        {
            Root = Scene.CreateObject("Rig");
            var arm = Scene.CreateObject("Arm", new Vector3(0, 1, 0), Root.Transform);
            var hand = Scene.CreateObject("Hand", new Vector3(0, 0.5f, 0), arm.Transform);
            Arm = arm.Transform;
            Hand = hand.Transform;
            Animator = Root.AddComponent(new Animator { Controller = controller });
            Recorder = Root.AddComponent<EventRecorder>();
        }
    }

    public float ArmAngleZ => Angle(Arm.LocalRotation, Vector3.UnitZ);
    public float HandAngleX => Angle(Hand.LocalRotation, Vector3.UnitX);

    /// <summary>Signed angle in degrees of a rotation known to turn about <paramref name="axis"/>.</summary>
    public static float Angle(Quaternion q, Vector3 axis)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = Vector3.Dot(v, axis);
        return 2 * MathF.Atan2(s, q.W) * MathUtil.Rad2Deg;
    }

    /// <summary>A clip turning "Arm" about z from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    public static AnimationClip ArmSweep(string name, float length, bool loop, float from, float to) =>
        new AnimationClip(name, length, loop).Rotate("Arm", (0f, new Vector3(0, 0, from)), (length, new Vector3(0, 0, to)));

    public static AnimationClip ArmHold(string name, float angle) =>
        new AnimationClip(name, 1f, true).Rotate("Arm", (0f, new Vector3(0, 0, angle)));
}
