using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Shared primitive meshes for templates, built once. All are centred on the origin with unit size
/// (box edge 1, sphere diameter 1, cylinder and cone height 1 and diameter 1, capsule height 2 and diameter 1).
/// Triangles wind counter-clockwise seen from outside with +x right, +y up, +z forward.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> box = new(() => BuildBox());
    private static readonly Lazy<Mesh> sphere = new(() => BuildSphere(16, 12));
    private static readonly Lazy<Mesh> cylinder = new(() => BuildCylinder(16, 0.5f, 0.5f, "cylinder"));
    private static readonly Lazy<Mesh> cone = new(() => BuildCylinder(16, 0.5f, 0f, "cone"));
    private static readonly Lazy<Mesh> capsule = new(() => BuildCapsule(16, 6));
    private static readonly Lazy<Mesh> plane = new(() => BuildPlane());
    private static readonly Lazy<Mesh> lowSphere = new(() => BuildSphere(8, 6));
    private static readonly Lazy<Mesh> lowCylinder = new(() => BuildCylinder(8, 0.5f, 0.5f, "low cylinder"));
    private static readonly Lazy<Mesh> lowCone = new(() => BuildCylinder(8, 0.5f, 0f, "low cone"));
    private static readonly Lazy<Mesh> lowCapsule = new(() => BuildCapsule(8, 3));
    private static readonly Lazy<Mesh> coarseCapsule = new(() => BuildCapsule(6, 2));

    public static Mesh Box => box.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Capsule => capsule.Value;
    /// <summary>A 1 x 1 quad in the xz plane facing +y.</summary>
    public static Mesh Plane => plane.Value;

    // The same shapes with fewer segments, for parts a few pixels wide (the limbs and props of a crowd of
    // characters), where the eye cannot tell and the triangles add up.
    public static Mesh LowSphere => lowSphere.Value;
    public static Mesh LowCylinder => lowCylinder.Value;
    public static Mesh LowCone => lowCone.Value;
    public static Mesh LowCapsule => lowCapsule.Value;
    /// <summary>Half the low capsule's triangles: a front end's stand-in for a limb only a few pixels across.</summary>
    public static Mesh CoarseCapsule => coarseCapsule.Value;

    // Orientation check: with +x right, +y up, +z forward the coordinate frame is left-handed in
    // appearance, so "counter-clockwise seen from outside" means (b - a) x (c - a) points inward in
    // right-handed math. We keep one rule everywhere: the cross product (b-a) x (c-a) points OUT of the
    // surface, and the renderer flips winding once when it mirrors into its right-handed camera.

    private static Mesh BuildBox()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Corners c - u - w .. c + u + w with (u x w) along the normal.
            int i = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u - w); v.Add(c + u - w); v.Add(c + u + w); v.Add(c - u + w);
            for (int k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
            t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }
        var h = 0.5f;
        Face(Vector3.UnitX, new(0, h, 0), new(0, 0, h));
        Face(-Vector3.UnitX, new(0, 0, h), new(0, h, 0));
        Face(Vector3.UnitY, new(0, 0, h), new(h, 0, 0));
        Face(-Vector3.UnitY, new(h, 0, 0), new(0, 0, h));
        Face(Vector3.UnitZ, new(h, 0, 0), new(0, h, 0));
        Face(-Vector3.UnitZ, new(0, h, 0), new(h, 0, 0));
        return Finish("box", v, n, uv, t);
    }

    private static Mesh BuildPlane()
    {
        var v = new List<Vector3> { new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f) };
        var n = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var t = new List<int> { 0, 1, 2, 0, 2, 3 };
        return Finish("plane", v, n, uv, t);
    }

    /// <summary>A sphere of diameter 1, <paramref name="slices"/> around and <paramref name="stacks"/> from pole to pole.</summary>
    public static Mesh BuildSphere(int slices, int stacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // 0 at the top
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(p * 0.5f);
                n.Add(p);
                uv.Add(new((float)j / slices, (float)i / stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                AddQuadOutward(v, t, a, b, c, d, n[a] + n[c]);
            }
        return Finish("sphere", v, n, uv, t);
    }

    /// <summary>A cylinder (a cone for a top radius of 0) of height 1 with <paramref name="slices"/> sides.</summary>
    public static Mesh BuildCylinder(int slices, float bottomRadius, float topRadius, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        float slope = bottomRadius - topRadius; // over height 1
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * bottomRadius + new Vector3(0, -0.5f, 0)); n.Add(normal); uv.Add(new((float)j / slices, 0));
            v.Add(dir * topRadius + new Vector3(0, 0.5f, 0)); n.Add(normal); uv.Add(new((float)j / slices, 1));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = 2 * j, b = a + 1, c = a + 3, d = a + 2;
            AddQuadOutward(v, t, a, b, c, d, n[a] + n[d]);
        }
        Cap(v, n, uv, t, slices, -0.5f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0) Cap(v, n, uv, t, slices, 0.5f, topRadius, Vector3.UnitY);
        return Finish(name, v, n, uv, t);
    }

    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, int slices, float y, float r, Vector3 normal)
    {
        int centre = v.Count;
        v.Add(new(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices;
            v.Add(new(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r)); n.Add(normal);
            uv.Add(new(0.5f + 0.5f * MathF.Cos(theta), 0.5f + 0.5f * MathF.Sin(theta)));
        }
        for (int j = 0; j < slices; j++) AddTriOutward(v, t, centre, centre + 1 + j, centre + 2 + j, normal);
    }

    /// <summary>A capsule of height 2 and diameter 1, <paramref name="slices"/> around, <paramref name="capStacks"/> rings per cap.</summary>
    public static Mesh BuildCapsule(int slices, int capStacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        const float r = 0.5f, half = 0.5f; // cylinder part from -0.5 to 0.5, caps reach +-1
        int rows = 0;
        for (int i = 0; i <= capStacks * 2 + 1; i++)
        {
            float phi; float yOff;
            if (i <= capStacks) { phi = MathF.PI / 2 * i / capStacks; yOff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (i - capStacks - 1) / capStacks; yOff = -half; }
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * r + new Vector3(0, yOff, 0));
                n.Add(dir);
                uv.Add(new((float)j / slices, (float)i / (capStacks * 2 + 1)));
            }
            rows++;
        }
        int row = slices + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                AddQuadOutward(v, t, a, b, c, d, n[a] + n[c]);
            }
        return Finish("capsule", v, n, uv, t);
    }

    private static void AddQuadOutward(List<Vector3> v, List<int> t, int a, int b, int c, int d, Vector3 outward)
    {
        AddTriOutward(v, t, a, b, c, outward);
        AddTriOutward(v, t, a, c, d, outward);
    }

    /// <summary>Adds a triangle whose (b-a) x (c-a) points along <paramref name="outward"/>; degenerate ones are dropped.</summary>
    private static void AddTriOutward(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) >= 0) { t.Add(a); t.Add(b); t.Add(c); }
        else { t.Add(a); t.Add(c); t.Add(b); }
    }

    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        // Box faces: make their winding follow the same outward rule as the rest.
        var fixedT = new List<int>(t.Count);
        for (int i = 0; i < t.Count; i += 3) AddTriOutward(v, fixedT, t[i], t[i + 1], t[i + 2], n[t[i]] + n[t[i + 1]] + n[t[i + 2]]);
        var mesh = new Mesh(name);
        mesh.Set(v.ToArray(), uv.ToArray(), fixedT.ToArray());
        mesh.SetNormals(n.ToArray());
        return mesh;
    }
}
