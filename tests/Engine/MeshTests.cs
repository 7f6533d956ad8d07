/*
 * Tests how a mesh takes in its data: whole sets, edits in place through BeginEdit and Commit, and
 * moved vertices, with bad input refused by an exception that names the mesh. Version, counts and
 * arrays are read back afterwards to see what changed and what did not. Normals are a separate
 * step, made by RecalculateNormals and reset by the next set. The last test covers two meshes that
 * may use the same arrays one after the other.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class MeshTests
{
    /// <summary>
    /// A unit square lying flat. The triangles 0, 2, 1 and 0, 3, 2 used with it face up: the edges
    /// (1, 0, 1) and (1, 0, 0) have the cross product (0, 1, 0).
    /// </summary>
    private static readonly Vector3[] Quad = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    [Fact]
    public void Bad_indices_are_refused_and_leave_the_mesh_as_it_was()
    {
        var m = new Mesh("block");
        m.Set(Quad, [], [0, 2, 1, 0, 3, 2]);
        int version = m.Version;
        // Three vertices allow the indices 0 to 2, so 3 is the first bad one. The refusal has to
        // come before anything is stored, as the checks below show.
        var e = Assert.Throws<ArgumentException>(() => m.Set(Quad[..3], [], [0, 1, 3]));
        Assert.Contains("block", e.Message);
        Assert.Equal(version, m.Version);
        Assert.Equal(4, m.VertexCount);
        Assert.Equal([0, 2, 1, 0, 3, 2], m.Triangles.ToArray());
        Assert.Equal(Quad, m.Vertices.ToArray());
    }

    [Fact]
    public void Normals_point_up_for_an_upward_face_and_are_cleared_by_the_next_set()
    {
        var m = new Mesh("block");
        m.Set(Quad, [], [0, 2, 1, 0, 3, 2]);
        m.RecalculateNormals();
        Assert.All(m.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 0, 1)), m.Bounds);
        // Asked for and never read: the new set still starts without normals.
        m.RecalculateNormals();
        m.Set(Quad, [], [0, 1, 2]);
        Assert.All(m.Normals.ToArray(), n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void An_edit_in_place_is_checked_when_committed()
    {
        var m = new Mesh("wall");
        m.BeginEdit(3, 3, out var v, out _, out var tri);
        v[0] = Vector3.Zero; v[1] = Vector3.UnitX; v[2] = Vector3.UnitY;
        // Index 5 is out of range for three vertices, but writing it raises nothing; only the
        // commit looks at it.
        tri[0] = 0; tri[1] = 1; tri[2] = 5;
        var e = Assert.Throws<ArgumentException>(() => m.Commit());
        Assert.Contains("wall", e.Message);
        // A refused commit does not block the mesh: a new edit can begin, and it goes through once
        // the index is in range.
        m.BeginEdit(3, 3, out _, out _, out tri);
        tri[2] = 2;
        m.Commit();
        Assert.Equal(1, m.TriangleCount);
    }

    [Fact]
    public void Vertices_moved_in_place_keep_the_triangles_and_move_the_bounds_and_version()
    {
        var m = new Mesh("rock");
        m.Set(Quad, [], [0, 2, 1, 0, 3, 2]);
        m.RecalculateNormals();
        int version = m.Version;
        // Lifts one corner to y = 2, so the upper bound has to follow without a call to recompute
        // it.
        m.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 2, 1), new(0, 0, 1)]);
        Assert.True(m.Version > version);
        Assert.Equal(new Vector3(1, 2, 1), m.Vertices[2]);
        Assert.Equal([0, 2, 1, 0, 3, 2], m.Triangles.ToArray());
        Assert.Equal(Vector3.UnitY, m.Normals[2]);   // until recomputed
        Assert.Equal(2f, m.Bounds.Max.Y);
        // The triangles stay in place, so the number of vertices must stay the same too; three for
        // four is refused.
        var e = Assert.Throws<ArgumentException>(() => m.SetVertices(Quad[..3]));
        Assert.Contains("rock", e.Message);
    }

    [Fact]
    public void A_mesh_set_empty_hands_its_arrays_on_and_neither_mesh_sees_the_others_data()
    {
        // Grown past the smallest arrays, with texture coordinates and normals to leave behind.
        var ring = Enumerable.Range(0, 40).Select(i => new Vector3(i, 0, i % 2)).ToArray();
        var a = new Mesh("dug");
        a.Set(ring, Enumerable.Repeat(Vector2.One, 40).ToArray(), [0, 1, 2, 2, 3, 4]);
        a.RecalculateNormals();
        // Makes sure there are normals other than zero to leave behind, or the zero checks on the
        // second mesh would prove nothing.
        Assert.NotEqual(Vector3.Zero, a.Normals[1]);
        a.Set([], [], []);
        Assert.Equal(0, a.VertexCount);

        // The next mesh to grow may take those arrays: it starts from zero where it writes nothing.
        var b = new Mesh("fresh");
        // Takes as many vertices as the first mesh had and ignores the texture coordinates, so
        // anything left in that array would show up below.
        b.BeginEdit(40, 3, out var v, out _, out var tri);
        for (int i = 0; i < 40; i++) v[i] = new Vector3(-i, 1, 0);
        tri[0] = 0; tri[1] = 1; tri[2] = 2;
        b.Commit();
        Assert.All(b.UVs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
        Assert.All(b.Normals.ToArray(), n => Assert.Equal(Vector3.Zero, n));

        // Filled again, the first takes others and leaves the second as it was.
        a.Set(Quad, [], [0, 2, 1, 0, 3, 2]);
        Assert.Equal(Quad, a.Vertices.ToArray());
        Assert.Equal(new Vector3(-39, 1, 0), b.Vertices[39]);
        // If the arrays were shared, the first mesh's new indices would have turned these into 0,
        // 2, 1.
        Assert.Equal([0, 1, 2], b.Triangles.ToArray());
    }
}
