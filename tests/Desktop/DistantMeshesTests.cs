/*
 * Checks the simpler capsules that stand in for thin limbs seen from afar. DistantMeshes.For gives
 * the replacement for a mesh, and its shape is compared with the near one; Pick chooses by size on
 * screen and hands back the mesh itself when no swap is due. Meshes are compared by reference, so
 * these tests rely on the shared Primitives instances.
 */
using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class DistantMeshesTests
{
    [Fact]
    public void DistantCapsuleHasTheLimbsShapeWithFewerTrianglesAllFacingOut()
    {
        var near = Primitives.LowCapsule;
        var far = DistantMeshes.For(near)!;
        Assert.True(far.TriangleCount * 2 <= near.TriangleCount);
        Assert.Equal(near.Bounds.Center.X, far.Bounds.Center.X, 4);
        Assert.Equal(near.Bounds.Center.Y, far.Bounds.Center.Y, 4);
        Assert.Equal(near.Bounds.Extents.Y, far.Bounds.Extents.Y, 4);
        // Six sides reach the full radius on x, and on z within cos 30 degrees of it.
        Assert.Equal(near.Bounds.Extents.X, far.Bounds.Extents.X, 4);
        Assert.InRange(far.Bounds.Extents.Z, near.Bounds.Extents.Z * 0.86f, near.Bounds.Extents.Z);
        var v = far.Vertices; var t = far.Triangles; var n = far.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges has zero length for a triangle without area.
            // Otherwise it points to the side the winding faces, which must agree with the sum of
            // the corner normals.
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(cross.LengthSquared() > 0, $"triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(cross, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"triangle {i / 3} faces inward");
        }
        for (int i = 0; i < far.UVs.Length; i++) Assert.InRange(far.UVs[i].X, 0f, 1f);
    }

    [Theory]
    // Half-width, distance, pixels per unit at one unit: a limb 0.1 wide at 10 units is 9 px across at 720 rows.
    [InlineData(0.05f, 10f, 900f, true)]
    [InlineData(0.05f, 2f, 900f, false)]
    [InlineData(0.5f, 20f, 900f, false)]
    public void OnlySmallOnScreenLimbsAreSwapped(float halfWidth, float distance, float pixelsPerRadian, bool swapped)
    {
        // Width on screen is 2 * halfWidth * pixelsPerRadian / distance: 9 px in the first case
        // and 45 px in both others.
        var mesh = DistantMeshes.Pick(Primitives.LowCapsule, halfWidth, distance, pixelsPerRadian);
        Assert.Equal(swapped, !ReferenceEquals(mesh, Primitives.LowCapsule));
    }

    [Theory]
    // 9 px across: the six-sided capsule; 4.5 px: the five-sided one, coarser still and as long.
    [InlineData(10f, "coarse")]
    [InlineData(20f, "far")]
    public void TheThinnestLimbsGetTheCoarsestCapsule(float distance, string expected)
    {
        var mesh = DistantMeshes.Pick(Primitives.LowCapsule, 0.05f, distance, 900f);
        Assert.Same(expected == "far" ? DistantMeshes.FarCapsule : Primitives.CoarseCapsule, mesh);
        var far = DistantMeshes.FarCapsule;
        Assert.True(far.TriangleCount < Primitives.CoarseCapsule.TriangleCount);
        Assert.Equal(Primitives.LowCapsule.Bounds.Extents.Y, far.Bounds.Extents.Y, 4);
    }

    [Fact]
    public void HeadsAndOtherMeshesKeepTheirOwn()
    {
        // At 0.18 px across these are far thinner than the limbs swapped above, so it is the mesh
        // and not the size that rules out a swap.
        Assert.Same(Primitives.LowSphere, DistantMeshes.Pick(Primitives.LowSphere, 0.01f, 100f, 900f));
        Assert.Same(Primitives.Box, DistantMeshes.Pick(Primitives.Box, 0.01f, 100f, 900f));
    }
}
