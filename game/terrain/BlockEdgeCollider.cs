using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>
/// A wall chain held as an open polyline. The physics world is 3D, so this carries the points only;
/// blocks keep a list of these for wall contacts, which nothing fills yet: walls are visual only.
/// </summary>
public sealed class BlockEdgeCollider : Component
{
    public readonly List<Vector2> points = new();

    public void SetPoints(List<Vector2> chain)
    {
        points.Clear();
        points.AddRange(chain);
    }
}
