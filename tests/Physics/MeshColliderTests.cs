/*
 * Checks static mesh colliders, using a floor of two tiles with a gap between them. The first two
 * tests watch the reports a kinematic box gets when a mesh comes under it or when it is lowered
 * onto one; the last casts rays to see which shape the collider holds after its mesh is edited. An
 * edited mesh is taken up by setting the collider's Mesh to null and back.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>Two floor tiles a unit apart, one static mesh collider.</summary>
    private static SceneObject Tiles(Scene s)
    {
        // Vertices 0 to 3 are the left tile, x from -2 to -0.5, and 4 to 7 the right one, x from
        // 0.5 to 2. The index order makes all four triangles face up.
        var mesh = new Mesh("tiles");
        mesh.Set(
            [new(-2, 0, -1), new(-0.5f, 0, -1), new(-0.5f, 0, 1), new(-2, 0, 1), new(0.5f, 0, -1), new(2, 0, -1), new(2, 0, 1), new(0.5f, 0, 1)],
            [], [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6]);
        var o = s.CreateObject("Tiles");
        o.AddComponent<MeshCollider>(m => m.Mesh = mesh);
        return o;
    }

    /// <summary>A body standing still among statics asks nothing new of them until they change.</summary>
    [Theory]
    [InlineData("built")]
    [InlineData("moved")]
    [InlineData("switched on")]
    public void A_still_kinematic_box_hears_of_a_mesh_that_comes_under_it(string how)
    {
        var s = new Scene();
        // The box reaches from -1.5 to 1.5 in x, over both tiles, and its bottom is at -0.1, so it
        // overlaps them as soon as they are there.
        var box = Build.KinematicBox(s, "Box", new Vector3(0, 0.4f, 0), new Vector3(3, 1, 1));
        var onBox = box.AddComponent<Recorder>();
        SceneObject? tiles = how == "built" ? null : Tiles(s);
        if (tiles is not null && how == "moved") tiles.Transform.Position = new Vector3(20, 0, 0);
        if (tiles is not null && how == "switched on") tiles.GetComponent<MeshCollider>()!.Enabled = false;
        s.Steps(5);
        Assert.Empty(onBox.Log);

        if (how == "built") Tiles(s);
        else if (how == "moved") tiles!.Transform.Position = Vector3.Zero;
        else tiles!.GetComponent<MeshCollider>()!.Enabled = true;
        s.Steps(2);
        // Two steps give three entries: the step that brings the enter report also brings a stay,
        // and the second step adds another.
        Assert.Equal(["hit:Tiles", "touch:Tiles", "touch:Tiles"], onBox.Log);
    }

    [Fact]
    public void A_kinematic_box_lowered_onto_a_static_mesh_reports_a_point_on_every_triangle_it_touches()
    {
        var s = new Scene();
        var tiles = Tiles(s);
        var onTiles = tiles.AddComponent<Recorder>();
        var box = Build.KinematicBox(s, "Box", new Vector3(0, 0.6f, 0), new Vector3(3, 1, 1));
        var onBox = box.AddComponent<Recorder>();
        var mover = box.AddComponent<Mover>();
        mover.PerStep = new Vector3(0, -0.03f, 0);
        s.Steps(6);   // from 0.1 above the tiles to 0.08 into them

        Assert.Equal(1, onBox.Count("hit:Tiles"));
        Assert.Equal(1, onTiles.Count("hit:Box"));
        // Two triangles per tile.
        Assert.Equal(4, onBox.EnterContacts.Count);
        // The gap lies between -0.5 and 0.5, so a point's x tells which tile it is on.
        Assert.Equal(2, onBox.EnterContacts.Count(c => c.Point.X < -0.5f));
        Assert.Equal(2, onBox.EnterContacts.Count(c => c.Point.X > 0.5f));
        Assert.All(onBox.EnterContacts, c => Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal} should point up at the box"));
        Assert.All(onTiles.EnterContacts, c => Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) < -0.99f));
        Assert.All(onBox.EnterContacts, c => Assert.True(c.Separation < 0));
        // Neither moves the other: the box goes where its transform goes.
        Assert.Equal(0.42f, box.Transform.Position.Y, 4);

        mover.PerStep = new Vector3(0, 0.05f, 0);
        // Four steps of 0.05 lift the bottom from -0.08 to 0.12, clear of the tiles.
        s.Steps(4);
        Assert.Equal(1, onBox.Count("part:Tiles"));
        Assert.Contains("touch:Tiles", onBox.Log);
    }

    [Fact]
    public void A_refresh_moves_the_triangles_onto_moved_vertices_and_builds_anew_when_the_triangles_change()
    {
        var s = new Scene();
        var tiles = Tiles(s);
        var mc = tiles.GetComponent<MeshCollider>()!;
        var mesh = mc.Mesh!;
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);

        // The right tile drops by 1: same triangles, vertices moved.
        var v = mesh.Vertices.ToArray();
        // These are the right tile's vertices. The edit is made on a copy and reaches the mesh
        // through SetVertices.
        for (int i = 4; i < 8; i++) v[i].Y -= 1f;
        mesh.SetVertices(v);
        mc.Mesh = null;
        mc.Mesh = mesh;
        // No step runs between the refresh and the ray, so queries must see the new shape at once.
        Assert.True(s.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(6f, hit.Distance, 3);
        // The left tile kept its vertices and must still be hit at the old distance.
        Assert.True(s.Physics.Raycast(new Vector3(-1, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(-1f, mc.Bounds.Min.Y, 3);

        // A bridge between the tiles: new triangles, a new shape.
        mesh.Set([.. v, new(-0.5f, 0.5f, -1), new(0.5f, 0.5f, -1), new(0, 0.5f, 1)], [], [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6, 8, 10, 9]);
        mc.Mesh = null;
        mc.Mesh = mesh;
        // At x = 0 there was only the gap before, so a hit at 4.5 can come only from the new
        // triangle at height 0.5.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
