using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Trigger overlaps: which colliders meet this step, found through Jitter2's tree and the grid of static triggers.
public sealed partial class PhysicsWorld
{
    /// <summary>Collects a tree query's hits: as a struct sink the tree adds each directly, where a list passed as a
    /// collection costs an interface call per hit.</summary>
    private readonly struct CandidateSink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    private void QueryTree(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>
    /// Triggers on bodies query Jitter2's tree for everything around them; plain colliders on bodies look up
    /// only the static triggers near them in the grid. Pairs of two static colliders never meet.
    /// </summary>
    private void DetectTriggers()
    {
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders[i];
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var box = shape.WorldBoundingBox;
                if (c.IsTrigger)
                {
                    QueryTree(box);
                    // The tree gives a mesh's triangles one after another: once the mesh is met, the rest of
                    // them are passed over here without a look-up each (a rock beside the player has hundreds).
                    Collider? met = null;
                    for (int k = 0; k < candidates.Count; k++)
                    {
                        if (candidates[k] is not ColliderShape other) continue;
                        var oc = other.Collider;
                        if (oc == met || oc == c || !oc.registered) continue;
                        // Two triggers on bodies both query: the lower id handles the pair.
                        if (oc.body is { } ob && (ob.group == c.body!.group || (oc.IsTrigger && oc.id < c.id))) continue;
                        if (TryTrigger(c, shape, oc, other)) met = oc;
                    }
                    // Static triggers are not in the tree; the grid has them.
                    QueryGrid(c, shape, box);
                }
                else QueryGrid(c, shape, box);
            }
        }
        candidates.Clear();
        gridHits.Clear();
        Collect(triggerPairs, trigger: true);
    }

    private void QueryGrid(Collider c, ColliderShape shape, in JBoundingBox box)
    {
        if (shape.EmptyGridAt == staticsVersion && ColliderShape.Same(shape.EmptyGridBox, box)) return;
        GridQuery(box);
        bool found = false;
        for (int k = 0; k < gridHits.Count; k++)
        {
            var oc = gridHits[k];
            if (oc == c || JBoundingBox.Disjoint(box, oc.gridBox)) continue;
            found = true;
            for (int n = 0; n < oc.shapes.Count; n++)
                if (TryTrigger(c, shape, oc, oc.shapes[n])) break;
        }
        shape.EmptyGridAt = found ? -1 : staticsVersion;
        shape.EmptyGridBox = box;
    }

    /// <summary>True when the two colliders are known to overlap this step.</summary>
    private bool TryTrigger(Collider c, ColliderShape shape, Collider oc, ColliderShape other)
    {
        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) return false;
        // A mesh is many shapes: once one of them overlaps this step, the rest need no narrow phase.
        if ((oc.shapes.Count > 1 || c.shapes.Count > 1) && triggerPairs.TryGetValue(Key(c, oc), out var seen) && seen.lastSeen == stepIndex) return true;
        if (!PointInBox(shape, other) && !PointInBox(other, shape) && !Overlaps(shape, other)) return false;
        Touch(triggerPairs, c, oc, out _);
        return true;
    }

    /// <summary>How deep inside a box a point must lie to settle an overlap without the narrow phase.</summary>
    private const float InsideMargin = 1e-3f;

    /// <summary>
    /// True when a point of <paramref name="shape"/> lies well inside <paramref name="box"/>, a box shape: the two
    /// overlap for certain. The point is the shape's centre, or failing that its farthest point towards the
    /// box. Most overlaps that go on step after step are of this kind (a clod on the ground, the player on a
    /// block), and the test costs a fraction of the narrow phase.
    /// </summary>
    private static bool PointInBox(ColliderShape shape, ColliderShape box)
    {
        if (box.OriginalShape is not BoxShape b) return false;
        Pose(shape, out var so, out var sp);
        Pose(box, out var bo, out var bp);
        var half = b.Size * 0.5f - new JVector(InsideMargin);
        shape.GetCenter(out var centre);
        var local = ToBox(JVector.Transform(centre, so) + sp, box, bo, bp);
        var nearest = JVector.Max(JVector.Min(local, half), -half);
        var toward = nearest - local;
        if (toward.LengthSquared() == 0f) return true;
        // From box space back to the world, and into the shape's own frame for its support point.
        var dir = JVector.ConjugatedTransform(JVector.Transform(JVector.Transform(toward, box.Transformation), bo), so);
        shape.SupportMap(dir, out var far);
        local = ToBox(JVector.Transform(far, so) + sp, box, bo, bp);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    private static JVector ToBox(in JVector world, ColliderShape box, in JQuaternion orientation, in JVector position) =>
        JVector.TransposedTransform(JVector.ConjugatedTransform(world - position, orientation) - box.Translation, box.Transformation);

    private static bool Overlaps(ColliderShape x, ColliderShape y)
    {
        Pose(x, out var ox, out var px);
        Pose(y, out var oy, out var py);
        return NarrowPhase.Overlap(x, y, ox, oy, px, py);
    }

    private static void Pose(ColliderShape s, out JQuaternion orientation, out JVector position)
    {
        var c = s.Collider;
        if (c.gridOnly)
        {
            orientation = c.gridOrientation;
            position = c.gridPosition;
            return;
        }
        orientation = s.RigidBody.Orientation;
        position = s.RigidBody.Position;
    }
}
