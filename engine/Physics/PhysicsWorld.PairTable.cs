using System.Reflection;
using Jitter2.Collision;

namespace Digsite.Engine;

// Jitter2's potential pairs, reached where it offers no way in. It walks every slot of its pair table in
// each step, and the table never has fewer than 16,384 slots: with the handful of pairs a level has while
// nobody falls, that walk was most of Jitter2's step. The table is kept at a few times its pairs instead.
// Its slot order already varies between processes (the pair hash is seeded anew in each), so which size it
// has changes nothing the game can see.
public sealed partial class PhysicsWorld
{
    private const int SmallestPairTable = 256;

    private static readonly FieldInfo? PairTableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? PairTableResize =
        PairTableField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private object? pairTable;
    private Action<int>? resizePairTable;
    private int peakPairs;

    private static readonly FieldInfo? TreeRootField = typeof(DynamicTree).GetField("root", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? OverlapCheckAdd =
        typeof(DynamicTree).GetMethod("OverlapCheckAdd", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int), typeof(int)]);

    private Action<int, int>? overlapCheckAdd;

    private readonly List<RigidBody> pairingDue = new();

    /// <summary>
    /// A body just let go pairs its shapes with what they overlap in the tree, as a shape entering it would:
    /// the tree left out its pairs while it was not dynamic. Done just before the step, with the shapes it
    /// has then: a dying character's own capsule, let go and parked a moment later, is never paired, and
    /// bones coming back pair as they enter. Its nodes stay as they are.
    /// </summary>
    internal void PairAgain(RigidBody b)
    {
        if (b.jb is not { } jb || jb.Shapes.Count == 0 || pairingDue.Contains(b)) return;
        pairingDue.Add(b);
    }

    private void PairDue()
    {
        if (pairingDue.Count == 0) return;
        for (int i = 0; i < pairingDue.Count; i++)
        {
            var b = pairingDue[i];
            if (b.jb is not { } jb || jb.Shapes.Count == 0 || b.IsKinematic) continue;
            if (OverlapCheckAdd is null || TreeRootField is null)
            {
                world.DynamicTree.Filter = TreeFilter;   // pairs everything again: slow, but right
                break;
            }
            overlapCheckAdd ??= OverlapCheckAdd.CreateDelegate<Action<int, int>>(world.DynamicTree);
            int root = (int)TreeRootField.GetValue(world.DynamicTree)!;
            foreach (IDynamicTreeProxy s in jb.Shapes)
                if (s.NodePtr >= 0) overlapCheckAdd(root, s.NodePtr);
        }
        pairingDue.Clear();
    }

    /// <summary>
    /// Slots kept for each collider parked on a body. A fallen bone brings one or two pairs in its first step
    /// (the ground, its neighbours), and Jitter2 grows its table once it is half full.
    /// </summary>
    private const int SlotsPerParkedCollider = 4;

    /// <summary>
    /// Sizes Jitter2's pair table to a few times the most pairs it has held, and to room for every parked
    /// collider on a body coming back at once: a whole side's ragdolls switching their bones on in one step.
    /// Jitter2 grows a full table to no fewer than 16,384 slots, a new array on the large-object heap in the
    /// very step a side falls; sized ahead, that step grows nothing. Sized by the peak rather than the pairs
    /// of the moment, the table is not grown again by every fight either. The bodies let go since the last
    /// step are paired first.
    /// </summary>
    private void TrimPairTable()
    {
        PairDue();
        var (size, count) = world.DynamicTree.HashSetInfo;
        if (count > peakPairs) peakPairs = count;
        int target = PairTableTarget(peakPairs, parkedOnBodies);
        if ((size <= target * 2 && size >= target) || PairTableResize is null) return;
        // Filter changes build a new table: the delegate follows whichever is current.
        var table = PairTableField!.GetValue(world.DynamicTree);
        if (table != pairTable || resizePairTable is null)
        {
            pairTable = table;
            resizePairTable = PairTableResize.CreateDelegate<Action<int>>(table);
        }
        resizePairTable(target);
    }

    /// <summary>The table's size for a peak of pairs and a count of parked colliders: a power of two, at least 256.</summary>
    private static int PairTableTarget(int peak, int parked)
    {
        long want = Math.Max(4L * peak, (long)SlotsPerParkedCollider * parked);
        int target = SmallestPairTable;
        while (target < want && target < 1 << 30) target *= 2;
        return target;
    }
}
