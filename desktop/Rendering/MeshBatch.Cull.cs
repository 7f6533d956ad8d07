using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

public sealed partial class MeshBatch
{
    /// <summary>
    /// How near edge-on a triangle may be and still be left to GL, as the cosine between its normal and the way to
    /// the viewer. GL decides on the triangle's area on screen after snapping its corners to a sub-pixel grid, so the
    /// sign of a nearly edge-on one can come out either way there.
    /// </summary>
    public const float EdgeOnTolerance = 1f / 64f;

    /// <summary>The world matrix of each part of this fill, in the order of the parts.</summary>
    private readonly List<Matrix4x4> models = new();

    /// <summary>
    /// The plane of each triangle in its own mesh's coordinates (unit normal, offset along it), one per triangle of
    /// the arrays; the leading <see cref="planedParts"/> parts' planes are up to date. Made on the first cull.
    /// </summary>
    private Vector4[] planes = [];
    private int planedParts;

    /// <summary>The kept indices of the last cull, and of the cull before it (to tell whether they changed).</summary>
    private ushort[] culledIndices = [], lastCulled = [];
    private int culledCount = -1;

    /// <summary>True when this fill was culled: <see cref="DrawnIndices"/> holds what is left of <see cref="Indices"/>.</summary>
    public bool Culled { get; private set; }

    /// <summary>Rises whenever a cull keeps other indices than the cull before it.</summary>
    public int CullVersion { get; private set; }

    /// <summary>The <see cref="IndexCount"/> indices GL draws.</summary>
    public ReadOnlySpan<ushort> DrawnIndices => (Culled ? culledIndices : Indices).AsSpan(0, IndexCount);

    /// <summary>
    /// Leaves out the triangles facing away from <paramref name="eye"/>, which GL culls when it draws the batch from
    /// there (see <see cref="ViewMath.CullFace"/>): a triangle faces the eye when the eye lies on the outer side of
    /// its plane, outer as its corners are drawn (a mirrored part's are swapped). Call it once the batch is full.
    /// </summary>
    public void CullFacingAway(Vector3 eye) => Cull(new Vector4(eye, 1f));

    /// <summary>Leaves out the triangles facing away from an orthographic view looking against <paramref name="towardViewer"/>.</summary>
    public void CullFacingAwayFrom(Vector3 towardViewer) => Cull(new Vector4(Vector3.Normalize(towardViewer), 0f));

    /// <summary>
    /// Culls against a viewer in homogeneous form, a point (w = 1) or a direction (w = 0): the way from a corner p
    /// to it is xyz - w p. Each part's viewer is taken into the part's own coordinates, where the planes of its
    /// mesh's triangles are kept, so a triangle costs one dot product instead of a cross product of world corners.
    /// </summary>
    private void Cull(Vector4 viewer)
    {
        if (planes.Length == 0)
        {
            planes = new Vector4[IndexCapacity / 3];
            culledIndices = new ushort[IndexCapacity + 1];
            lastCulled = new ushort[IndexCapacity + 1];
        }
        (culledIndices, lastCulled) = (lastCulled, culledIndices);
        int lastCount = culledCount;
        int kept = 0, slot = 0;
        ref Vector4 plane = ref MemoryMarshal.GetArrayDataReference(planes);
        ref ushort from = ref MemoryMarshal.GetArrayDataReference(Indices);
        ref ushort into = ref MemoryMarshal.GetArrayDataReference(culledIndices);
        var placed = CollectionsMarshal.AsSpan(models);
        for (int k = 0; k < parts.Count; k++)
        {
            var part = parts[k];
            int triangles = part.EndTriangle - part.FirstTriangle;
            if (k >= planedParts) MakePlanes(part, planes.AsSpan(slot, triangles));
            var (test, limit) = LocalViewer(viewer, placed[k], part.Mesh.Bounds);
            float tx = test.X, ty = test.Y, tz = test.Z, tw = test.W;
            // The indices are in range by construction (the engine's meshes check theirs, and a batch only takes
            // what fits), so nothing here is bounds-checked. No branches either: about half the triangles go either
            // way, and a branch would be mispredicted as often. Every triangle is written, and counted if kept; its
            // three corners move as one word of four (the fourth is overwritten by the next, or is past the end).
            for (int end = slot + triangles; slot < end; slot++)
            {
                ref var p = ref Unsafe.Add(ref plane, slot);
                float facing = p.X * tx + p.Y * ty + p.Z * tz + p.W * tw;
                Unsafe.WriteUnaligned(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref into, kept)),
                    Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref from, slot * 3))));
                kept += Unsafe.BitCast<bool, byte>(facing >= limit) * 3;
            }
        }
        planedParts = parts.Count;
        if (kept != lastCount || !culledIndices.AsSpan(0, kept).SequenceEqual(lastCulled.AsSpan(0, kept))) CullVersion++;
        culledCount = kept;
        Culled = true;
    }

    /// <summary>
    /// What a part's local planes are tested with: the dot product of a plane (n, c) with <c>test</c> is the facing of
    /// the drawn triangle in world space over a positive factor, and a triangle whose facing is below <c>limit</c> is
    /// clearly turned away.
    /// </summary>
    private static (Vector4 test, float limit) LocalViewer(Vector4 viewer, in Matrix4x4 model, Bounds bounds)
    {
        // World p = x r0 + y r1 + z r2 + t, so det * local = ((q - t) . (r1 x r2), . (r2 x r0), . (r0 x r1)).
        var r0 = new Vector3(model.M11, model.M12, model.M13);
        var r1 = new Vector3(model.M21, model.M22, model.M23);
        var r2 = new Vector3(model.M31, model.M32, model.M33);
        var t = new Vector3(model.M41, model.M42, model.M43);
        Vector3 c0 = Vector3.Cross(r1, r2), c1 = Vector3.Cross(r2, r0), c2 = Vector3.Cross(r0, r1);
        float det = Vector3.Dot(r0, c0);
        var at = new Vector3(viewer.X, viewer.Y, viewer.Z);
        var u = at - viewer.W * t;
        // The drawn triangle's world facing is |det| (n . local viewer - c w) times its local area: a mirrored part's
        // swapped corners and det's sign cancel.
        float sign = det < 0f ? -1f : 1f;
        var test = new Vector4(sign * Vector3.Dot(u, c0), sign * Vector3.Dot(u, c1), sign * Vector3.Dot(u, c2), -MathF.Abs(det) * viewer.W);
        // Culled only below -tolerance * |world normal| * |way to the viewer| of the triangle: the world normal per
        // local area is at most the product of the two largest stretches of the matrix (at most half the sum of its
        // squares), and the way to the viewer is at most the distance to the bounds' far side.
        float squares = r0.LengthSquared() + r1.LengthSquared() + r2.LengthSquared();
        float reach = viewer.W == 0f
            ? at.Length()
            : Vector3.Distance(Vector3.Transform(bounds.Center, model), at) + bounds.Extents.Length() * MathF.Sqrt(squares);
        return (test, -EdgeOnTolerance * 0.5f * squares * reach);
    }

    /// <summary>The planes of a part's triangles in its mesh's coordinates, before any corners are swapped.</summary>
    private static void MakePlanes(in Part part, Span<Vector4> into)
    {
        var v = part.Mesh.Vertices;
        var t = part.Mesh.Triangles.Slice(part.FirstTriangle * 3, into.Length * 3);
        for (int i = 0; i < into.Length; i++)
        {
            var a = v[t[i * 3]];
            var n = Vector3.Cross(v[t[i * 3 + 1]] - a, v[t[i * 3 + 2]] - a);
            float l = n.Length();
            // A triangle without area gets no plane: it always passes, and GL drops it.
            n = l > 0f ? n / l : Vector3.Zero;
            into[i] = new Vector4(n, Vector3.Dot(n, a));
        }
    }
}
