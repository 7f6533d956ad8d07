using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Trigger overlaps: which colliders meet this step, found in the grids of static solids and triggers and among the colliders on bodies.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Triggers on bodies look for the colliders on other bodies (a few dozen, each box tested), the static
    /// solids in their grid and the static triggers in theirs; plain colliders on bodies look up only the
    /// static triggers near them. Pairs of two static colliders never meet. Jitter2's tree is not asked: it
    /// would hand over a rock's triangles one by one, and a trigger beside one meets hundreds. What is found
    /// is the same: every shape whose box meets the trigger's box.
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
                    MeetBodies(c, shape, box);
                    MeetSolids(c, shape, box);
                }
                // Static triggers are not in the tree; the grid has them.
                QueryGrid(c, shape, box);
            }
        }
        gridHits.Clear();
        solidHits.Clear();
        Collect(triggerPairs, trigger: true);
    }

    private void MeetBodies(Collider c, ColliderShape shape, in JBoundingBox box)
    {
        var group = c.body!.group;
        for (int k = 0; k < bodyColliders.Count; k++)
        {
            var oc = bodyColliders[k];
            // Two triggers on bodies both look: the lower id handles the pair.
            if (oc.body!.group == group || (oc.IsTrigger && oc.id < c.id)) continue;
            for (int n = 0; n < oc.shapes.Count; n++)
            {
                var other = oc.shapes[n];
                if (!JBoundingBox.Disjoint(other.WorldBoundingBox, box) && TryTrigger(c, shape, oc, other)) break;
            }
        }
    }

    private void MeetSolids(Collider c, ColliderShape shape, in JBoundingBox box)
    {
        solidGrid.Query(box, ++queryStamp, solidHits);
        for (int k = 0; k < solidHits.Count; k++)
        {
            var oc = solidHits[k];
            if (!oc.registered || JBoundingBox.Disjoint(box, oc.gridBox) || !LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
            if (oc is MeshCollider mesh && oc.shapes.Count > 1)
            {
                MeetMesh(c, shape, mesh, box);
                continue;
            }
            for (int n = 0; n < oc.shapes.Count; n++)
            {
                var other = oc.shapes[n];
                if (!JBoundingBox.Disjoint(other.WorldBoundingBox, box) && TryTrigger(c, shape, oc, other)) break;
            }
        }
    }

    /// <summary>
    /// Whether the trigger meets a static mesh: the triangle that met it last time first (a trigger resting
    /// against a rock meets the same one step after step), then those in the index's cells around the box
    /// until one meets it.
    /// </summary>
    private void MeetMesh(Collider c, ColliderShape shape, MeshCollider mesh, in JBoundingBox box)
    {
        // The layers were checked by the caller; an earlier shape of the trigger may have met the mesh already.
        if (SeenThisStep(c, mesh)) return;
        var index = mesh.triangleIndex ??= new TriangleIndex();
        index.Prepare(mesh.shapes, mesh.gridBox);
        int hint = shape.MeshHintId == mesh.id ? shape.MeshHintTriangle : -1;
        if ((uint)hint < (uint)mesh.shapes.Count)
        {
            var last = mesh.shapes[hint];
            if (!JBoundingBox.Disjoint(last.WorldBoundingBox, box) && Test(c, shape, mesh, last)) return;
        }
        var visit = new MeshVisit(this, c, shape, mesh);
        index.Any(box, hint, ref visit);
    }

    private readonly struct MeshVisit(PhysicsWorld world, Collider c, ColliderShape shape, MeshCollider mesh) : ITriangleVisitor
    {
        public bool Visit(int triangle)
        {
            if (!world.Test(c, shape, mesh, mesh.shapes[triangle])) return false;
            shape.MeshHintId = mesh.id;
            shape.MeshHintTriangle = triangle;
            return true;
        }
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
        if ((oc.shapes.Count > 1 || c.shapes.Count > 1) && SeenThisStep(c, oc)) return true;
        return Test(c, shape, oc, other);
    }

    private bool SeenThisStep(Collider c, Collider oc) => triggerPairs.TryGetValue(Key(c, oc), out var seen) && seen.lastSeen == stepIndex;

    /// <summary>Whether the two shapes overlap (noting the pair if so), with the layers and earlier sightings already checked.</summary>
    private bool Test(Collider c, ColliderShape shape, Collider oc, ColliderShape other)
    {
        int settled = BoxTriangle(shape, other);
        if (settled == 0) settled = Spheres(shape, other);
        if (settled < 0 || (settled == 0 && ApartForCertain(shape, other))) return false;
        if (settled == 0 && !PointInBox(shape, other) && !PointInBox(other, shape) && !Overlaps(shape, other)) return false;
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
