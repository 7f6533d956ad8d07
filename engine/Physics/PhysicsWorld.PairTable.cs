using System.Reflection;
using Jitter2.Collision;

namespace Digsite.Engine;

// Jitter2 walks every slot of its potential-pair table in each step, and the table never has fewer than
// 16,384 slots: with the handful of pairs a level has while nobody falls, that walk was most of Jitter2's
// step. The table is kept at a few times its pairs instead. Its slot order already varies between processes
// (the pair hash is seeded anew in each), so which size it has changes nothing the game can see.
public sealed partial class PhysicsWorld
{
    private const int SmallestPairTable = 256;

    private static readonly FieldInfo? PairTableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? PairTableResize =
        PairTableField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private object? pairTable;
    private Action<int>? resizePairTable;

    /// <summary>Shrinks Jitter2's pair table to a few times its pairs; Jitter2 grows it again as they come.</summary>
    private void TrimPairTable()
    {
        var (size, count) = world.DynamicTree.HashSetInfo;
        int target = SmallestPairTable;
        while (target < count * 4) target *= 2;
        if (size <= target * 2 || PairTableResize is null) return;
        // Filter changes build a new table: the delegate follows whichever is current.
        var table = PairTableField!.GetValue(world.DynamicTree);
        if (table != pairTable || resizePairTable is null)
        {
            pairTable = table;
            resizePairTable = PairTableResize.CreateDelegate<Action<int>>(table);
        }
        resizePairTable(target);
    }
}
