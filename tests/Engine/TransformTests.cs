/*
 * Pins down the conventions of Transform: rotation order, Euler read-back, LookAt axes,
 * reparenting and world-space setters. Expected values are worked out by hand and compared through
 * Near. The parenting tests share Pair, which returns two transforms not yet linked, so a test
 * chooses for itself how SetParent joins them.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// A NaN component makes the distance NaN, and NaN is not less than the tolerance, so a broken
    /// vector fails here too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static TheoryData<Vector3, Vector3, Vector3> EulerAxes() => new()
    {
        // Euler angles, local axis, where that axis points in the world.
        { V(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { V(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { V(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        // z first, then x, then y: the roll turns +x to +y, the yaw leaves +y alone.
        { V(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        // x first turns +z to -y, which the yaw cannot move.
        { V(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        // x turns +y to +z, then the yaw carries it to +x.
        { V(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerAxes))]
    public void Euler_angles_apply_z_then_x_then_y_with_right_hand_turns(Vector3 euler, Vector3 local, Vector3 world)
    {
        // The same table row is checked twice, through a transform and through MathUtil.FromEuler,
        // so the two cannot drift apart in rotation order.
        var o = new Scene().CreateObject("O");
        o.Transform.EulerAngles = euler;
        Near(world, o.Transform.TransformDirection(local));
        Near(world, Vector3.Transform(local, MathUtil.FromEuler(euler)));
    }

    /// <summary>
    /// Inputs outside the range come back wrapped: -45 reads as 315 and 450 as 90. The comparison
    /// itself does not wrap, so reading 360 where 0 is expected fails.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-45, 0, 0, 315, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(30, 200, 10, 30, 200, 10)]
    [InlineData(90, 30, 0, 90, 30, 0)] // straight down: the turn is read as yaw
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new Scene().CreateObject("O");
        o.Transform.LocalEulerAngles = V(x, y, z);
        Near(V(ex, ey, ez), o.Transform.LocalEulerAngles, 1e-2f);
    }

    /// <summary>
    /// Expected up is the hint with its part along forward removed. For target (0, 3, 3), the hint
    /// (0, 1, 0) loses (0, 0.5, 0.5), leaving (0, 0.5, -0.5), which normalizes to the direction of
    /// (0, 1, -1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookAts() => new()
    {
        // target (from the origin), up hint, expected forward, expected up
        { V(5, 0, 0), Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
        { V(0, 0, -2), Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitY },
        { V(0, 3, 3), Vector3.UnitY, Vector3.Normalize(V(0, 1, 1)), Vector3.Normalize(V(0, 1, -1)) },
        { V(0, 0, 4), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX },
        { V(0, 7, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(LookAts))]
    public void Look_at_points_forward_at_the_target_with_up_as_close_to_the_hint_as_it_allows(Vector3 target, Vector3 up, Vector3 forward, Vector3 expectedUp)
    {
        var o = new Scene().CreateObject("O");
        o.Transform.LookAt(target, up);
        Near(forward, o.Transform.Forward);
        Near(expectedUp, o.Transform.Up);
        // Fixes the handedness: with up +y and forward +z, the cross product gives right as +x.
        Near(Vector3.Cross(o.Transform.Up, o.Transform.Forward), o.Transform.Right);
    }

    [Fact]
    public void Look_at_straight_along_the_up_hint_still_gives_a_clean_rotation()
    {
        var o = new Scene().CreateObject("O", V(1, 1, 1));
        // The target is 8 units straight above the object, so the direction alone leaves the turn
        // about it open. Only forward and the quaternion's unit length are checked, not which way
        // up ends.
        o.Transform.LookAt(V(1, 9, 1));
        Near(Vector3.UnitY, o.Transform.Forward);
        Assert.Equal(1f, o.Transform.Rotation.Length(), 4);
        o.Transform.LookAt(V(1, 1, 1)); // at itself: no change, no NaN
        Near(Vector3.UnitY, o.Transform.Forward);
    }

    /// <summary>
    /// The parent is offset, turned and scaled at once, so a conversion that drops one of these
    /// gives a wrong number. Its scale is uniform, which lets the child's turned axes keep a plain
    /// scale: a world scale of (1, 3, 1) is a local (0.5, 1.5, 0.5).
    /// </summary>
    private static (Transform parent, Transform child) Pair()
    {
        var s = new Scene();
        var parent = s.CreateObject("Parent", V(1, 2, 3)).Transform;
        parent.LocalEulerAngles = V(0, 90, 0);
        parent.LocalScale = V(2, 2, 2);
        var child = s.CreateObject("Child", V(0, 1, 0)).Transform;
        child.LocalEulerAngles = V(0, 0, 30);
        child.LocalScale = V(1, 3, 1);
        return (parent, child);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        var (parent, child) = Pair();
        child.SetParent(parent);
        Near(V(0, 1, 0), child.Position);
        Near(V(0, 0, 30), child.EulerAngles, 1e-2f);
        Near(V(1, 3, 1), child.LossyScale);
        Near(V(0.5f, 1.5f, 0.5f), child.LocalScale);
        // (0,1,0) seen from a parent at (1,2,3), turned 90 about y and scaled 2.
        Near(V(1.5f, -0.5f, -0.5f), child.LocalPosition);
        Assert.Same(parent, child.Parent);

        // Without a parent, local and world values coincide, so detaching must bring back the
        // numbers from before the first SetParent.
        child.SetParent(null);
        Near(V(0, 1, 0), child.LocalPosition);
        Near(V(1, 3, 1), child.LocalScale);
        Near(V(0, 0, 30), child.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var (parent, child) = Pair();
        child.SetParent(parent, keepWorldPose: false);
        Near(V(0, 1, 0), child.LocalPosition);
        // The local (0, 1, 0) doubles to (0, 2, 0), which the yaw leaves alone, and the parent's
        // (1, 2, 3) is added.
        Near(V(1, 4, 3), child.Position);
        Near(V(2, 6, 2), child.LossyScale);
        Near(parent.TransformDirection(Vector3.Transform(Vector3.UnitY, child.LocalRotation)), child.Up);
    }

    [Fact]
    public void Moving_a_parent_moves_the_world_pose_of_its_children()
    {
        var (parent, child) = Pair();
        child.SetParent(parent, keepWorldPose: false);
        // Read before the parent moves, since a version has meaning only when compared with an
        // earlier one. The test asks that it differs, not by how much.
        int version = child.Version;
        parent.Position = V(10, 0, 0);
        Assert.NotEqual(version, child.Version);
        Near(V(10, 2, 0), child.Position);
        Near(child.Position, child.TransformPoint(Vector3.Zero));
        // An arbitrary point with three different components, so swapped axes or a missed
        // non-uniform scale would show in the round trip.
        var p = V(0.3f, -2, 5);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
    }

    [Fact]
    public void A_cycle_is_refused_with_the_object_name()
    {
        var (parent, child) = Pair();
        child.SetParent(parent);
        // The child already hangs below the parent, so this link would close a loop.
        var e = Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Contains("Parent", e.Message);
    }

    [Fact]
    public void World_setters_under_a_parent_land_where_asked()
    {
        var (parent, child) = Pair();
        child.SetParent(parent);
        var rot = MathUtil.FromEuler(10, 20, 30);
        child.SetPositionAndRotation(V(4, 5, 6), rot);
        Near(V(4, 5, 6), child.Position);
        // A quaternion and its negation are the same rotation, hence the absolute value. The limit
        // allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, child.Rotation)) > 0.9999f);
    }
}
