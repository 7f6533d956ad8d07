using System.Numerics;
using Digsite.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Digsite.Tests.Physics;

/// <summary>Triggers on bodies against static meshes, which they find in the world's own lookups rather than Jitter2's tree.</summary>
public class TriggerMeshTests
{
    /// <summary>
    /// A floor of 8 x 8 unit quads (128 triangles) around the origin at height 0, one static mesh collider. Its
    /// far corner rises to 0.5, so the mesh's box reaches up beside a body hovering over the floor's middle,
    /// which then asks the mesh about its triangles every step.
    /// </summary>
    private static SceneObject Floor(Scene s, Vector3 at)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int z = 0; z <= 8; z++)
            for (int x = 0; x <= 8; x++) vertices.Add(new Vector3(x - 4, 0, z - 4));
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 8; x++)
            {
                int i = z * 9 + x;
                triangles.AddRange([i, i + 9, i + 1, i + 1, i + 9, i + 10]);
            }
        vertices[80] = new Vector3(4, 0.5f, 4);
        var mesh = new Mesh("floor");
        mesh.Set(vertices.ToArray(), [], triangles.ToArray());
        var o = s.CreateObject("Floor", at);
        o.AddComponent<MeshCollider>(m => m.Mesh = mesh);
        return o;
    }

    /// <summary>
    /// A still trigger (or solid) just above the floor hears it once the floor reaches into it, however it gets
    /// there: built under it, moved there, switched on, or dented up into it (the same triangles refitted);
    /// and once the trigger moves off to another part of the floor and back down, it hears it there too.
    /// </summary>
    [Theory]
    [InlineData("built", true)]
    [InlineData("moved", true)]
    [InlineData("switched on", true)]
    [InlineData("dented", true)]
    [InlineData("dented", false)]
    public void A_still_body_hears_a_floor_that_comes_into_it(string how, bool trigger)
    {
        var s = new Scene();
        var box = Build.KinematicBox(s, "Box", new Vector3(0.3f, 0.6f, 0.3f), new Vector3(1, 1, 1), trigger);
        var onBox = box.AddComponent<Recorder>();
        SceneObject? floor = how == "built" ? null : Floor(s, how == "dented" ? Vector3.Zero : new Vector3(0, -0.2f, 0));
        if (how == "moved") floor!.Transform.Position = new Vector3(30, -0.2f, 0);
        if (how == "switched on") floor!.GetComponent<MeshCollider>()!.Enabled = false;
        s.Steps(5);
        Assert.Empty(onBox.Log);

        if (how == "built") floor = Floor(s, new Vector3(0, 0.2f, 0));
        else if (how == "moved") floor!.Transform.Position = new Vector3(0, 0.2f, 0);
        else if (how == "switched on")
        {
            floor!.Transform.Position = new Vector3(0, 0.2f, 0);
            floor.GetComponent<MeshCollider>()!.Enabled = true;
        }
        else
        {
            // The vertex under the box rises 0.3: its six triangles come up into the box's bottom.
            var mc = floor!.GetComponent<MeshCollider>()!;
            var v = mc.Mesh!.Vertices.ToArray();
            v[4 * 9 + 4].Y = 0.3f;
            mc.Mesh.SetVertices(v);
            var mesh = mc.Mesh;
            mc.Mesh = null;
            mc.Mesh = mesh;
        }
        s.Steps(2);
        string[] heard = trigger ? ["enter:Floor", "stay:Floor", "stay:Floor"] : ["hit:Floor", "touch:Floor", "touch:Floor"];
        Assert.Equal(heard, onBox.Log);
        if (!trigger) return;

        // Off to the floor's far corner, up and away from it, then down into it there.
        onBox.Log.Clear();
        box.Transform.Position = new Vector3(-3.2f, 1.5f, -3.2f);
        s.Steps(2);
        Assert.Equal(["leave:Floor"], onBox.Log);
        box.Transform.Position = new Vector3(-3.2f, how == "dented" ? 0.4f : 0.6f, -3.2f);
        s.Steps(1);
        Assert.Equal(["leave:Floor", "enter:Floor", "stay:Floor"], onBox.Log);
    }

    /// <summary>
    /// A trigger meets a mesh exactly when the narrow phase finds one of its triangles whose box meets the trigger's
    /// box overlapping the trigger's shape, for poses within a few millimetres of touching, where the shortcuts that
    /// settle most tests without the narrow phase must not err either way.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void A_trigger_meets_a_mesh_exactly_when_one_of_its_triangles_overlaps_it(string shape)
    {
        var s = new Scene();
        // A tent of four triangles: two slopes meeting at a ridge, and two upright ends.
        Vector3[] corners = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(0, 0.8f, -1), new(0, 0.8f, 1)];
        int[] triangles = [0, 4, 5, 0, 5, 3, 1, 2, 5, 1, 5, 4, 0, 1, 4, 3, 5, 2];
        var mesh = new Mesh("tent");
        mesh.Set(corners, [], triangles);
        s.CreateObject("Tent").AddComponent<MeshCollider>(m => m.Mesh = mesh);
        var probe = s.CreateObject("Probe", new Vector3(5, 5, 5));
        var body = probe.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var size = new Vector3(0.5f, 0.3f, 0.4f);
        if (shape == "box") probe.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        else probe.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.IsTrigger = true; });
        var onProbe = probe.AddComponent<Recorder>();
        RigidBodyShape truthShape = shape == "box" ? new BoxShape(size.X, size.Y, size.Z) : new SphereShape(0.25f);
        var jc = corners.Select(c => new JVector(c.X, c.Y, c.Z)).ToArray();
        var truthTriangles = Enumerable.Range(0, triangles.Length / 3)
            .Select(t => new MeshTriangle(jc, triangles[3 * t], triangles[3 * t + 1], triangles[3 * t + 2])).ToArray();

        var random = new Random(7);
        int met = 0, missed = 0;
        for (int i = 0; i < 300; i++)
        {
            // A point on the tent's surface (a slope, a slope's foot or an end), the probe's centre out from it along the
            // surface's normal by the probe's reach that way, give or take 5 mm.
            var rotation = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));
            Vector3 onSurface, dir;
            if (i % 3 == 0)
            {
                float y = 0.1f + 0.3f * MathF.Abs(Next(random));
                float z = Next(random) > 0 ? 1f : -1f;
                onSurface = new Vector3(Next(random) * (1f - y / 0.8f) * 0.9f, y, z);
                dir = new Vector3(0, 0, z);
            }
            else if (i % 3 == 1)
            {
                // Out past a slope's foot, where only the edge of one triangle can be met.
                float side = Next(random) > 0 ? 1f : -1f;
                onSurface = new Vector3(side, 0f, Next(random) * 0.9f);
                dir = Vector3.Normalize(new Vector3(side * (0.3f + MathF.Abs(Next(random))), Next(random) * 0.6f, Next(random) * 0.3f));
            }
            else
            {
                float x = Next(random) * 0.9f;
                onSurface = new Vector3(x, 0.8f * (1f - MathF.Abs(x)), Next(random) * 0.9f);
                dir = Vector3.Normalize(new Vector3(MathF.Sign(x) * 0.8f, 1f, 0f));
            }
            var localDir = Vector3.Transform(-dir, Quaternion.Conjugate(rotation));
            truthShape.SupportMap(new JVector(localDir.X, localDir.Y, localDir.Z), out var reach);
            float along = Vector3.Dot(new Vector3(reach.X, reach.Y, reach.Z), localDir);
            var centre = onSurface + dir * (along + Next(random) * 0.005f);
            probe.Transform.SetPositionAndRotation(centre, rotation);
            onProbe.Log.Clear();
            s.Steps(1);

            // As the broad phase has it: the narrow phase asked only of triangles whose boxes meet the probe's.
            var jb = body.jb!;
            var bounds = probe.GetComponent<Collider>()!.Bounds;
            var probeBox = new JBoundingBox(new JVector(bounds.Min.X, bounds.Min.Y, bounds.Min.Z), new JVector(bounds.Max.X, bounds.Max.Y, bounds.Max.Z));
            bool truth = truthTriangles.Any(t =>
            {
                t.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                return !JBoundingBox.Disjoint(box, probeBox) && NarrowPhase.Overlap(truthShape, t, jb.Orientation, JQuaternion.Identity, jb.Position, JVector.Zero);
            });
            bool heard = onProbe.Log.Contains("stay:Tent");
            Assert.True(truth == heard, $"placement {i}: the narrow phase says {(truth ? "overlap" : "apart")}, the trigger {(heard ? "heard" : "did not hear")} the tent");
            if (truth) met++;
            else missed++;
        }
        // Both answers came up often enough for the comparison to mean something.
        Assert.True(met > 50 && missed > 50, $"{met} overlapping, {missed} apart");
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2 - 1);
}
