using System.Collections;
using System.Numerics;
using System.Reflection;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

/// <summary>
/// A crowd of living rigs (bones kinematic, bone colliders parked) falling all at once: the step they fall in
/// must find room in Jitter2's tables kept by the world, not grow them.
/// </summary>
public class FallRoomTests
{
    private const int Rigs = 40;

    /// <summary>Closer than a rig's width: the fallen bones pair across rigs too, some 250 pairs in the first step.</summary>
    private const float Spacing = 0.58f;

    private static (Scene s, List<(List<RigidBody> bones, List<Collider> colliders)> rigs) Crowd()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var rigs = new List<(List<RigidBody>, List<Collider>)>();
        for (int i = 0; i < Rigs; i++)
        {
            var (root, bones, _) = RagdollTests.Character(s, new Vector3(i % 8 * Spacing, 0, i / 8 * Spacing));
            var colliders = new List<Collider>();
            foreach (var b in bones) colliders.Add(b.GetComponent<Collider>()!);
            foreach (var c in colliders) c.Enabled = false;
            rigs.Add((bones, colliders));
        }
        return (s, rigs);
    }

    private static void Fell((List<RigidBody> bones, List<Collider> colliders) rig)
    {
        foreach (var b in rig.bones) b.IsKinematic = false;
        foreach (var c in rig.colliders) c.Enabled = true;
    }

    [Fact]
    public void A_crowd_falling_in_one_step_finds_its_pairs_room_kept_in_the_pair_table()
    {
        var (s, rigs) = Crowd();
        s.Steps(5);
        var tree = s.Physics.Jitter.DynamicTree;
        var table = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(tree)!;
        object Slots() => table.GetType().GetField("Slots")!.GetValue(table)!;
        // Room for every parked bone, yet far below Jitter2's own floor of 16,384 slots.
        Assert.InRange(tree.HashSetInfo.TotalSize, 4 * Rigs * 5, 2048);
        var before = Slots();

        foreach (var rig in rigs) Fell(rig);
        s.Steps(1);
        // More pairs than a table of the pairs before the fall would hold: without the room it grows mid-step.
        Assert.True(tree.HashSetInfo.Count > 128, $"only {tree.HashSetInfo.Count} pairs: the crowd no longer tests a table that must grow");
        Assert.Same(before, Slots());
    }

    /// <summary>Fails too when a Jitter2 upgrade renames the lists the world sizes: they would grow in the fall again.</summary>
    [Fact]
    public void A_crowd_falling_in_one_step_grows_none_of_the_solvers_order_lists()
    {
        var fields = new[] { PhysicsWorld.SortedConstraintsField, PhysicsWorld.SortedSmallConstraintsField, PhysicsWorld.IslandRangesField };
        Assert.All(fields, f => Assert.NotNull(f));
        var (s, rigs) = Crowd();
        s.Steps(5);
        var world = s.Physics.Jitter;
        Array Items(FieldInfo f)
        {
            var list = f.GetValue(world)!;
            return (Array)list.GetType().GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(list)!;
        }
        var before = fields.Select(f => Items(f!)).ToList();
        Assert.True(before[0].Length + before[1].Length >= 3 * Rigs * 4, "room for every joint's three constraints");

        foreach (var rig in rigs) Fell(rig);
        s.Steps(3);
        Assert.True(((ICollection)fields[1]!.GetValue(world)!).Count >= Rigs * 4, "the joints are awake and sorted");
        for (int i = 0; i < fields.Length; i++) Assert.Same(before[i], Items(fields[i]!));
    }
}
