using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Spare arrays for meshes, by power-of-two length. A mesh that grows hands back the arrays it outgrew and
/// one emptied hands back all of them, so the sand's blocks, dug one after another, take each other's old
/// arrays instead of new ones. New arrays there were most of what outlived a collection in play, and a
/// collection's pause is the copying of what outlives it. Shared by every scene, so taking and giving are
/// locked (tests run scenes on several threads); both happen only when a mesh's size class changes.
/// </summary>
internal static class MeshArrays<T>
{
    // Lengths 1 to 2^17 (a merged chunk of the sand stays well below); longer arrays are neither made to a
    // power of two nor kept.
    private const int Classes = 18;

    // What a shelf keeps at most: about 256 KB of arrays, and no more than 512 of them.
    private const int ShelfBytes = 256 * 1024;
    private const int MaxPerShelf = 512;

    private static readonly T[][][] shelves = new T[Classes][][];
    private static readonly int[] counts = new int[Classes];
    private static readonly Lock gate = new();

    /// <summary>An array of at least <paramref name="length"/> elements (the next power of two), cleared.</summary>
    public static T[] Take(int length)
    {
        int c = ClassOf(length);
        if (c >= Classes) return new T[length];
        lock (gate)
        {
            if (counts[c] > 0)
            {
                var shelf = shelves[c];
                var a = shelf[--counts[c]];
                shelf[counts[c]] = null!;
                Array.Clear(a);
                return a;
            }
        }
        return new T[1 << c];
    }

    /// <summary>Keeps <paramref name="array"/> for the next mesh that needs its length; nothing may use it after.</summary>
    public static void Give(T[] array)
    {
        int n = array.Length;
        if (n == 0 || (n & (n - 1)) != 0) return;
        int c = BitOperations.Log2((uint)n);
        if (c >= Classes) return;
        lock (gate)
        {
            var shelf = shelves[c] ??= new T[Capacity(n)][];
            if (counts[c] < shelf.Length) shelf[counts[c]++] = array;
        }
    }

    private static int ClassOf(int length) => length <= 1 ? 0 : BitOperations.Log2((uint)(length - 1)) + 1;

    private static int Capacity(int length)
    {
        int bytes = length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        return Math.Clamp(ShelfBytes / bytes, 2, MaxPerShelf);
    }
}
