using Clipper2Lib;

namespace Digsite.Game.Terrain;

// What a dig asks of every block under its shape before it cuts one: whether the block still holds ground,
// the box around that ground and the shape that cut it last. Kept in one array by block index, written by
// the block whenever its polygons change, so passing over dug-out and untouched blocks reads a few cache
// lines instead of each block's own objects, which lie all over the heap.
public sealed partial class DestructibleTerrain
{
    internal struct BlockGround
    {
        /// <summary>The block holds at least one polygon.</summary>
        public bool any;
        /// <summary>The smallest box around the block's ground (meaningless while it holds none).</summary>
        public Rect64 bounds;
        /// <summary>The shape whose difference gave the polygons; 0 when they came from elsewhere.</summary>
        public long cutBy;
    }

    /// <summary>Block (x, y)'s entry at index x + resolutionX·y, as its polygons stand.</summary>
    internal BlockGround[] ground = [];

    internal void GroundChanged(int index, in BlockGround now)
    {
        if ((uint)index < (uint)ground.Length) ground[index] = now;
    }
}
