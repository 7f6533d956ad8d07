using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Jitter2 never collides a kinematic body with static geometry (neither moves in response), so such pairs
// touch without a report. A body moved by code into a rock must still hear about it: pairs of a kinematic
// body's solid collider and a static mesh collider are found here, after the step, with one contact point
// per touching triangle. Other static shapes keep Jitter2's rule (no report), which the game relies on.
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

    /// <summary>Penetration beyond which the contact is refined with EPA; our shapes overlap by far less in a step.</summary>
    private const float EpaThreshold = 0.02f;

    /// <summary>Points closer than this count as one.</summary>
    private const float SamePointDistance = 1e-3f;

    private void DetectKinematicContacts()
    {
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders[i];
            if (c.IsTrigger || c.body is not { IsKinematic: true }) continue;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var box = shape.WorldBoundingBox;
                if (shape.EmptyMeshAt == solidsVersion && ColliderShape.Same(shape.EmptyMeshBox, box)) continue;
                // Away from every static mesh the tree is not asked. Near one it is, for its order: that decides
                // which of two points close together is kept, and a rock's dent follows the points.
                bool found = false;
                if (NearStaticMesh(box)) QueryTree(box);
                else candidates.Clear();
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not ColliderShape other) continue;
                    var oc = other.Collider;
                    if (oc is not MeshCollider || oc.body is not null) continue;
                    found = true;
                    if (oc.IsTrigger || !oc.registered || oc.staticBody is null) continue;
                    if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                    TryKinematicContact(c, shape, oc, other);
                }
                shape.EmptyMeshAt = found ? -1 : solidsVersion;
                shape.EmptyMeshBox = box;
            }
        }
        candidates.Clear();
        solidHits.Clear();
    }

    /// <summary>Whether a static mesh's box (that of all its triangles) meets <paramref name="box"/>, switched off or not.</summary>
    private bool NearStaticMesh(in JBoundingBox box)
    {
        solidGrid.Query(box, ++queryStamp, solidHits);
        for (int k = 0; k < solidHits.Count; k++)
            if (solidHits[k] is MeshCollider m && !JBoundingBox.Disjoint(box, m.gridBox)) return true;
        return false;
    }

    private void TryKinematicContact(Collider c, ColliderShape shape, Collider oc, ColliderShape other)
    {
        // Most triangles near a body beside a rock are not touched; the narrow phase would only say so.
        if (ApartForCertain(shape, other)) return;
        var bc = shape.RigidBody;
        var bo = other.RigidBody;
        if (!NarrowPhase.MprEpa(shape, other, bc.Orientation, bo.Orientation, bc.Position, bo.Position,
                out JVector pointC, out JVector pointO, out JVector normal, out float penetration, EpaThreshold))
            return;
        var pair = Touch(collisionPairs, c, oc, out bool first);
        if (first)
        {
            pair.forA.points.Clear();
            pair.forB.points.Clear();
        }
        // The normal runs from the kinematic side into the static one.
        var n = Conv.V(normal);
        var point = (Conv.V(pointC) + Conv.V(pointO)) * 0.5f;
        float separation = -MathF.Abs(penetration);
        bool cIsA = c == pair.a;
        // A corner resting where several triangles meet is one touching point, not one per triangle.
        var seen = pair.forA.points;
        for (int i = 0; i < seen.Count; i++)
            if (Vector3.DistanceSquared(seen[i].Point, point) < SamePointDistance * SamePointDistance) return;
        (cIsA ? pair.forA : pair.forB).points.Add(new ContactPoint(point, -n, separation));
        (cIsA ? pair.forB : pair.forA).points.Add(new ContactPoint(point, n, separation));
    }
}
