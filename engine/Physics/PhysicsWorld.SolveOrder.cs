using System.Reflection;
using JWorld = Jitter2.World;

namespace Digsite.Engine;

// Jitter2's deterministic solver sorts the awake contacts and constraints of each step into lists it keeps,
// which grow the first time many joints wake together: a whole side falling (a thousand ragdoll constraints)
// grew them by over 70 KB in that very step. Every constraint is built when its rig enters the world, so the
// lists are sized then, reached where Jitter2 offers no way in. Their capacity changes nothing they hold.
public sealed partial class PhysicsWorld
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    internal static readonly FieldInfo? SortedConstraintsField = typeof(JWorld).GetField("sortedConstraints", Private);
    internal static readonly FieldInfo? SortedSmallConstraintsField = typeof(JWorld).GetField("sortedSmallConstraints", Private);
    internal static readonly FieldInfo? IslandRangesField = typeof(JWorld).GetField("islandRanges", Private);

    private int reservedConstraints, reservedSmallConstraints, reservedIslands;

    /// <summary>
    /// Room in the solve-order lists for every constraint in the world awake at once, and for an island per
    /// body left over once the joints tie them together. Rises only: a destroyed corpse leaves the room.
    /// </summary>
    private void ReserveSolveOrder()
    {
        var raw = world.RawData;
        int constraints = raw.Constraints.Length;
        int small = raw.SmallConstraints.Length;
        int islands = bodies.Count - joints.Count;
        if (constraints <= reservedConstraints && small <= reservedSmallConstraints && islands <= reservedIslands) return;
        if (constraints > reservedConstraints) reservedConstraints = Reserve(SortedConstraintsField, constraints);
        if (small > reservedSmallConstraints) reservedSmallConstraints = Reserve(SortedSmallConstraintsField, small);
        if (islands > reservedIslands) reservedIslands = Reserve(IslandRangesField, islands);
    }

    /// <summary>Grows the list in <paramref name="field"/> of the Jitter2 world to hold <paramref name="count"/>; its capacity after.</summary>
    private int Reserve(FieldInfo? field, int count)
    {
        // Hidden by an upgrade: the list grows as it did, and this is not asked again.
        if (field?.GetValue(world) is not { } list) return int.MaxValue;
        var type = list.GetType();
        if (type.GetMethod("EnsureCapacity", [typeof(int)]) is not { } ensure) return int.MaxValue;
        return (int)ensure.Invoke(list, [count])!;
    }
}
