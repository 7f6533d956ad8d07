/*
 * Checks the geometry of `MeshDeformer.Deform` on small rocks: which vertices a dent reaches, how
 * far and which way they move, when a rock breaks, and that mesh, normals and collider follow.
 * Each test builds its rock, then runs one frame before reading `vertices` or `mesh`, and then
 * dents it by direct calls. Distances and pushes are meant in world space, so the rocks are
 * turned, scaled or sheared and results are carried back through `ProbeWorld`. The volume tests
 * use a closed cube of volume 1, where a flat push on the top changes the volume by its own depth.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;
using static Digsite.Tests.Rocks.RockFixture;

namespace Digsite.Tests.Rocks;

public class MeshDeformerTests
{
    /// <summary>A rock turned, scaled and moved, so local and world space differ; the probe vertex sits at <paramref name="probeWorld"/>.</summary>
    private static (Scene scene, MeshDeformer rock) TurnedRock(Vector3 probeWorld, bool insider = false)
    {
        // A throwaway object takes the pose first, because the probe's local position must be
        // known before the mesh can be built. The rock then gets the same pose, which brings the
        // probe back to `probeWorld`. At scale 2 the other corners are 6 world units from the
        // probe, outside the rings used here.
        var scene = new Scene();
        var pose = scene.CreateObject("Pose", new Vector3(3, 1, 2));
        pose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        pose.Transform.LocalScale = new Vector3(2f);
        var local = pose.Transform.InverseTransformPoint(probeWorld);
        var rock = Rock(scene, Triangle(local, local + new Vector3(3, 0, 0), local + new Vector3(0, 0, 3)),
            pose.Transform.Position, pose.Transform.LocalScale, pose.Transform.LocalRotation, insider);
        scene.Destroy(pose);
        scene.Frame(Frame);
        return (scene, rock);
    }

    private static Vector3 ProbeWorld(MeshDeformer rock) => rock.Transform.TransformPoint(rock.vertices[0]);

    /// <summary>
    /// The expected moves weaken by 0.05 for each ring of 0.05. A vertex at 0.42 is past the ring
    /// of 0.40 and inside 0.45, the ninth, so it moves -10 + 9 × 0.05 = -9.55; at 0.72 the
    /// fifteenth ring gives -10 + 0.75 = -9.25.
    /// </summary>
    [Theory]
    [InlineData(0f, -9.95f)]      // at the contact point: the first ring, strength − stepStrength
    [InlineData(0.03f, -9.95f)]
    [InlineData(0.42f, -9.55f)]
    [InlineData(0.72f, -9.25f)]   // inside the widest ring below the radius
    [InlineData(0.76f, 0f)]       // past the widest ring (0.75): stays
    [InlineData(2f, 0f)]
    public void A_vertex_moves_by_the_strength_of_the_first_ring_wider_than_its_world_distance(float distance, float move)
    {
        var point = new Vector3(4, 1.5f, 1);
        var (_, rock) = TurnedRock(point + new Vector3(distance, 0, 0));

        rock.Deform(point, Deformer.Radius, Deformer.StepRadius, Deformer.Strength, Deformer.StepStrength, Vector3.UnitY);

        // Measured in world space: on this rock of scale 2 a world move of -9.95 is only -4.975 in
        // the mesh, so a push applied without undoing the scale would show up here.
        var moved = ProbeWorld(rock) - (point + new Vector3(distance, 0, 0));
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(move, moved.Y, 3);
        Assert.Equal(0f, moved.Z, 3);
        Assert.Equal(rock.vertices[0], rock.mesh!.Vertices[0]);
    }

    /// <summary>
    /// Each row holds a unit direction from the contact point, an offset from the widest ring's
    /// radius, and whether the vertex should move.
    /// </summary>
    public static TheoryData<Vector3, float, bool> ShearedProbes => new()
    {
        // Just inside the widest ring and just past it, in directions the shear stretches and squeezes.
        { Vector3.UnitX, -0.002f, true }, { Vector3.UnitX, 0.002f, false },
        { Vector3.UnitY, -0.002f, true }, { Vector3.UnitY, 0.002f, false },
        { Vector3.Normalize(new Vector3(1, 0, 1)), -0.002f, true }, { Vector3.Normalize(new Vector3(1, 0, 1)), 0.002f, false },
        { Vector3.Normalize(new Vector3(-1, 2, 0.5f)), -0.002f, true }, { Vector3.Normalize(new Vector3(-1, 2, 0.5f)), 0.002f, false },
    };

    [Theory]
    [MemberData(nameof(ShearedProbes))]
    public void Under_a_sheared_pose_a_vertex_moves_exactly_when_its_world_distance_is_inside_the_widest_ring(Vector3 direction, float pastWidest, bool moves)
    {
        // A rock turned inside a squashed, turned parent: its world matrix shears, and its own space is squeezed
        // in one direction and stretched in another.
        var scene = new Scene();
        var parent = scene.CreateObject("Squash", new Vector3(2, 0.5f, -1));
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.7f);
        parent.Transform.LocalScale = new Vector3(0.3f, 1f, 3f);
        var rock = Rock(scene, Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ));
        // The rock must take on the parent's squash, so its world pose isn't kept. The uneven
        // parent scale on top of the rock's own rotation is what makes the shear.
        rock.Transform.SetParent(parent.Transform, keepWorldPose: false);
        rock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        rock.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        // The limit comes from the same ring count the deformer offers, so the probes stay on
        // either side of it if the constants change.
        MeshDeformer.RingCount(Deformer.Radius, Deformer.StepRadius, out float widest);
        var point = new Vector3(3, 1.5f, 0);
        var probe = point + direction * (widest + pastWidest);
        // Needs the final pose, so it comes after the parent, rotation and scale are set. The new
        // mesh goes in before the first frame. The two scales shrink a length to no less than 0.3
        // × 0.5 = 0.15, so corners 40 away locally are at least 6 away in the world.
        var local = rock.Transform.InverseTransformPoint(probe);
        // Corners far from the dent: only the probe can be in reach.
        rock.GetComponent<MeshRenderer>()!.Mesh = Triangle(local, local + new Vector3(40, 0, 0), local + new Vector3(0, 0, 40));
        scene.Frame(Frame);
        // Guards the setup: the probe may be off by 1e-4 at most, well under the 0.002 that
        // separates a hit from a miss, so rounding can't decide the result.
        Assert.InRange(Vector3.Distance(point, ProbeWorld(rock)), widest + pastWidest - 1e-4f, widest + pastWidest + 1e-4f);

        var before = rock.vertices[0];
        rock.Deform(point, Deformer.Radius, Deformer.StepRadius, Deformer.Strength, Deformer.StepStrength, Vector3.UnitY);

        Assert.Equal(moves, rock.vertices[0] != before);
    }

    [Fact]
    public void With_an_insider_the_push_runs_from_it_through_the_point_whatever_direction_is_given()
    {
        var point = new Vector3(4, 1.5f, 1);
        var (_, a) = TurnedRock(point, insider: true);
        var (_, b) = TurnedRock(point, insider: true);
        // Taken before the dent, from the insider to the contact point. The strength is negative,
        // so the vertex is expected to go the other way, towards the insider.
        var outward = Vector3.Normalize(point - a.insider!.Position);

        // A strength step of 0 gives each ring the same push, so the probe moves by exactly 0.5.
        // The two given directions differ in both angle and length, and equal vertices show that
        // neither counts.
        a.Deform(point, 1f, 0.1f, -0.5f, 0f, Vector3.UnitY);
        b.Deform(point, 1f, 0.1f, -0.5f, 0f, new Vector3(0, 0, -7));

        Assert.Equal(a.vertices, b.vertices);
        var moved = ProbeWorld(a) - point;
        Assert.True(Vector3.Distance(moved, outward * -0.5f) < 1e-4f, $"moved {moved}, expected {outward * -0.5f}");
    }

    [Fact]
    public void A_closed_cube_with_an_insider_survives_at_volume_one_and_breaks_below_two_tenths()
    {
        // The break rule is checked from both sides: volumes 1 and 0.5 leave the rock standing,
        // 0.15 breaks it.
        var scene = new Scene();
        var rock = Rock(scene, Cube(), new Vector3(0, 2, 0), insider: true);
        scene.Frame(Frame);
        Assert.Equal(1f, MeshDeformer.VolumeOfMesh(rock.mesh!), 5);

        // A push that reaches no vertex still checks the volume: 1 is no break.
        rock.Deform(new Vector3(0, 9, 0), 0.5f, 0.1f, -1f, 0f, Vector3.UnitY);
        scene.Frame(Frame);
        Assert.False(rock.SceneObject.IsDestroyed);

        // The top face comes down by 0.5 (its corners are 0.71 from the point, all in one ring): volume 0.5.
        var top = new Vector3(0, 2.5f, 0);
        // The given direction is sideways, but the point is straight above the insider, so the
        // face goes down. The bottom corners are 1.22 from the point and stay.
        rock.Deform(top, 1f, 0.1f, -0.5f, 0f, Vector3.UnitX);
        scene.Frame(Frame);
        Assert.Equal(0.5f, MeshDeformer.VolumeOfMesh(rock.mesh!), 4);
        Assert.False(rock.SceneObject.IsDestroyed);

        // The top now lies at 2.0. The point stays above the centre at 2.0 so that the push still
        // runs down; the top corners are 0.73 away and move, the bottom ones are 0.995 away, past
        // the widest ring, and stay. That leaves 0.5 - 0.35 = 0.15.
        rock.Deform(new Vector3(0, 2.2f, 0), 1f, 0.1f, -0.35f, 0f, Vector3.UnitX);
        Assert.Equal(0.15f, MeshDeformer.VolumeOfMesh(rock.mesh!), 4);
        // `Broken` is set within the call itself, while the object's destruction is checked after
        // the next frame.
        Assert.True(rock.Broken);
        scene.Frame(Frame);
        Assert.True(rock.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_rock_without_an_insider_never_breaks()
    {
        var scene = new Scene();
        var rock = Rock(scene, Cube());
        scene.Frame(Frame);
        // Leaves a slab of height 0.05, a volume that would break a rock with an insider.
        rock.Deform(new Vector3(0, 0.5f, 0), 1f, 0.1f, -0.95f, 0f, Vector3.UnitY);
        scene.Frame(Frame);
        Assert.True(MeshDeformer.VolumeOfMesh(rock.mesh!) < 0.2f);
        Assert.False(rock.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_signed_volume_of_the_unit_corner_triangle_is_one_sixth()
    {
        // The value is the triple product of the corners over 6, here 1/6. Swapping two corners
        // flips the sign, which is why a mesh volume depends on consistent winding.
        Assert.Equal(0.16666667f, MeshDeformer.SignedVolumeOfTriangle(new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)));
        Assert.Equal(-0.16666667f, MeshDeformer.SignedVolumeOfTriangle(new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)));
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    [InlineData(0.8f, 0f)]       // a ring width that never grows would loop for ever
    [InlineData(0.8f, -0.05f)]
    public void A_dent_without_rings_moves_nothing_but_still_refreshes_mesh_and_normals(float radius, float stepRadius)
    {
        var scene = new Scene();
        var rock = Rock(scene, Cube());
        scene.Frame(Frame);
        var mesh = rock.mesh!;
        var before = mesh.Vertices.ToArray();
        mesh.SetNormals(new Vector3[mesh.VertexCount]);   // stale normals, to see them recomputed
        // Read after the stale normals are set, so that only `Deform` can account for a higher
        // version. The zero normals have length 0 and can't pass the length check unless they are
        // computed again.
        int version = mesh.Version;

        rock.Deform(new Vector3(0, 0.5f, 0), radius, stepRadius, -10f, -0.05f, Vector3.UnitY);

        Assert.Equal(before, mesh.Vertices.ToArray());
        Assert.True(mesh.Version > version);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void After_one_dent_the_drawn_mesh_its_normals_and_its_collider_all_have_the_new_shape()
    {
        var scene = new Scene();
        var rock = Rock(scene, Cube());
        scene.Frame(Frame);
        var mesh = rock.mesh!;
        // Renderer, collider and deformer hold one mesh, so a dent written once reaches all three.
        // It must not be the box primitive, or the dent would end up in that too.
        Assert.NotSame(Primitives.Box, mesh);
        Assert.Same(mesh, rock.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(mesh, rock.GetComponent<MeshCollider>()!.Mesh);

        // The top's +x edge drops by 0.4: the top face tilts, and a ray from above lands lower there.
        rock.Deform(new Vector3(0.5f, 0.5f, 0), 0.7f, 0.1f, -0.4f, 0f, Vector3.UnitY);

        Assert.Equal(rock.vertices, mesh.Vertices.ToArray());
        var faces = FaceNormals(mesh);
        var normals = mesh.Normals;
        var tri = mesh.Triangles;
        // The whole edge drops evenly, so each side of the cube stays flat and its two triangles
        // share one normal. That allows a vertex normal to be compared with the face normal.
        for (int i = 0; i < tri.Length; i++)
            Assert.True(Vector3.Distance(faces[i / 3], normals[tri[i]]) < 1e-4f, $"corner {i}: normal {normals[tri[i]]}, face {faces[i / 3]}");
        // No frame runs after the dent, so the collider must already have the new shape. The top
        // falls from 0.5 at x = -0.5 to 0.1 at x = 0.5; at x = 0.45 that is 95% of the drop,
        // height 0.12.
        Assert.True(scene.Physics.Raycast(new Vector3(0.45f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f - 0.4f * 0.95f, hit.Point.Y, 3);
    }
}
