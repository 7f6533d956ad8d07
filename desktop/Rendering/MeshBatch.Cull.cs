using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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

    /// <summary>The planes of each part's mesh; the leading <see cref="planedParts"/> parts' are the ones they use.</summary>
    private Planes[] partPlanes = [];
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
        if (culledIndices.Length == 0)
        {
            culledIndices = new ushort[IndexCapacity + 1];
            lastCulled = new ushort[IndexCapacity + 1];
        }
        if (partPlanes.Length < parts.Count) Array.Resize(ref partPlanes, Math.Max(parts.Count, partPlanes.Length * 2));
        (culledIndices, lastCulled) = (lastCulled, culledIndices);
        int lastCount = culledCount;
        int kept = 0, slot = 0;
        ref ushort from = ref MemoryMarshal.GetArrayDataReference(Indices);
        ref ushort into = ref MemoryMarshal.GetArrayDataReference(culledIndices);
        var placed = CollectionsMarshal.AsSpan(models);
        var each = CollectionsMarshal.AsSpan(parts);
        var at = new Vector3(viewer.X, viewer.Y, viewer.Z);
        float length = at.Length();
        for (int k = 0; k < each.Length; k++)
        {
            ref readonly var part = ref each[k];
            int triangles = part.EndTriangle - part.FirstTriangle;
            // A part the last fill had in the same place has its mesh's planes at hand; another looks them up.
            if (k >= planedParts) partPlanes[k] = PlanesOf(part.Mesh);
            var planes = partPlanes[k];
            ref Vector4 plane = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(planes.Of), part.FirstTriangle);
            ref ushort corners = ref Unsafe.Add(ref from, slot * 3);
            var (test, limit) = LocalViewer(at, viewer.W, length, placed[k], planes.Reach);
            kept = CullPart(ref plane, ref corners, triangles, test, limit, ref into, kept);
            slot += triangles;
        }
        planedParts = parts.Count;
        if (kept != lastCount || !culledIndices.AsSpan(0, kept).SequenceEqual(lastCulled.AsSpan(0, kept))) CullVersion++;
        culledCount = kept;
        Culled = true;
    }

    /// <summary>
    /// Writes the corners of a part's triangles from <paramref name="corners"/> into <paramref name="into"/> at
    /// <paramref name="kept"/>, keeping those not clearly turned away; returns where the next go. The indices are in
    /// range by construction (the engine's meshes check theirs, and a batch only takes what fits), so nothing here
    /// is bounds-checked. No branches either: about half the triangles go either way, and a branch would be
    /// mispredicted as often. Every triangle is written, and counted if kept, its three corners moved as one word of
    /// four (the fourth is overwritten by the next, or lies past the end). Four triangles are judged at once where
    /// the processor adds across a vector.
    /// </summary>
    private static int CullPart(ref Vector4 plane, ref ushort corners, int triangles, Vector4 test, float limit, ref ushort into, int kept)
    {
        int j = 0;
        if (Sse3.IsSupported)
        {
            var t = test.AsVector128();
            var least = Vector128.Create(limit);
            for (; j + 4 <= triangles; j += 4)
            {
                ref var p = ref Unsafe.Add(ref plane, j);
                var ab = Sse3.HorizontalAdd(p.AsVector128() * t, Unsafe.Add(ref p, 1).AsVector128() * t);
                var cd = Sse3.HorizontalAdd(Unsafe.Add(ref p, 2).AsVector128() * t, Unsafe.Add(ref p, 3).AsVector128() * t);
                uint keep = Vector128.GreaterThanOrEqual(Sse3.HorizontalAdd(ab, cd), least).ExtractMostSignificantBits();
                ref byte four = ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref corners, j * 3));
                for (int m = 0; m < 4; m++)
                {
                    Unsafe.WriteUnaligned(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref into, kept)), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref four, m * 6)));
                    kept += (int)((keep >> m) & 1) * 3;
                }
            }
        }
        float tx = test.X, ty = test.Y, tz = test.Z, tw = test.W;
        for (; j < triangles; j++)
        {
            ref var p = ref Unsafe.Add(ref plane, j);
            float facing = p.X * tx + p.Y * ty + p.Z * tz + p.W * tw;
            Unsafe.WriteUnaligned(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref into, kept)),
                Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref corners, j * 3))));
            kept += Unsafe.BitCast<bool, byte>(facing >= limit) * 3;
        }
        return kept;
    }

    /// <summary>
    /// What a part's local planes are tested with: the dot product of a plane (n, c) with <c>test</c> is the facing of
    /// the drawn triangle in world space over a positive factor, and a triangle whose facing is below <c>limit</c> is
    /// clearly turned away.
    /// </summary>
    private static (Vector4 test, float limit) LocalViewer(Vector3 at, float w, float length, in Matrix4x4 model, float reach)
    {
        // World p = x r0 + y r1 + z r2 + t, so det * local = ((q - t) . (r1 x r2), . (r2 x r0), . (r0 x r1)).
        var r0 = new Vector3(model.M11, model.M12, model.M13);
        var r1 = new Vector3(model.M21, model.M22, model.M23);
        var r2 = new Vector3(model.M31, model.M32, model.M33);
        var t = new Vector3(model.M41, model.M42, model.M43);
        Vector3 c0 = Vector3.Cross(r1, r2), c1 = Vector3.Cross(r2, r0), c2 = Vector3.Cross(r0, r1);
        float det = Vector3.Dot(r0, c0);
        var u = at - w * t;
        // The drawn triangle's world facing is |det| (n . local viewer - c w) times its local area: a mirrored part's
        // swapped corners and det's sign cancel.
        float sign = det < 0f ? -1f : 1f;
        var test = new Vector4(sign * Vector3.Dot(u, c0), sign * Vector3.Dot(u, c1), sign * Vector3.Dot(u, c2), -MathF.Abs(det) * w);
        // Culled only below -tolerance * |world normal| * |way to the viewer| of the triangle. The world normal per
        // local area is at most the product of the two largest stretches of the matrix, at most half the sum of its
        // squares. The way to the viewer is at most |u| + reach * (largest stretch), and a + b <= sqrt(2 (a² + b²)):
        // one root instead of three.
        float squares = r0.LengthSquared() + r1.LengthSquared() + r2.LengthSquared();
        float way = w == 0f ? length : MathF.Sqrt(2f * (u.LengthSquared() + reach * reach * squares));
        return (test, -EdgeOnTolerance * 0.5f * squares * way);
    }

    /// <summary>A mesh's triangle planes and reach, and the version of the mesh they were made for.</summary>
    private sealed class Planes
    {
        public int Version = -1;
        public Vector4[] Of = [];
        /// <summary>How far the mesh's farthest corner lies from its origin.</summary>
        public float Reach;
    }

    private static readonly ConditionalWeakTable<Mesh, Planes> meshPlanes = new();

    /// <summary>
    /// The plane of each triangle of <paramref name="mesh"/> in its own coordinates (unit normal, offset along it),
    /// made once per version of the mesh; the table lets go of them with the mesh.
    /// </summary>
    private static Planes PlanesOf(Mesh mesh)
    {
        var p = meshPlanes.GetValue(mesh, static _ => new Planes());
        if (Volatile.Read(ref p.Version) == mesh.Version && p.Of.Length == mesh.TriangleCount) return p;
        var planes = p.Of.Length == mesh.TriangleCount ? p.Of : new Vector4[mesh.TriangleCount];
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < planes.Length; i++)
        {
            var a = v[t[i * 3]];
            var n = Vector3.Cross(v[t[i * 3 + 1]] - a, v[t[i * 3 + 2]] - a);
            float l = n.Length();
            // A triangle without area gets no plane: it always passes, and GL drops it.
            n = l > 0f ? n / l : Vector3.Zero;
            planes[i] = new Vector4(n, Vector3.Dot(n, a));
        }
        float reach = 0f;
        foreach (var corner in v) reach = MathF.Max(reach, corner.LengthSquared());
        p.Of = planes;
        p.Reach = MathF.Sqrt(reach);
        // Written last: a thread that sees the version sees the planes made for it.
        Volatile.Write(ref p.Version, mesh.Version);
        return p;
    }
}
