using System.Numerics;
using System.Runtime.InteropServices;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// Mesh data in the flat arrays GL draws from. Vertices keep the engine's coordinates and winding (the
/// view matrix does the mirroring, see <see cref="ViewMath"/>). Normals are passed as they are, except that a
/// mesh whose normals were never computed gets area-weighted ones from its triangles.
/// </summary>
public static class GpuMeshData
{
    /// <summary>GL indices are 16 bits wide here.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>True when every normal is zero: the mesh was built without <see cref="Mesh.RecalculateNormals"/>.</summary>
    public static bool LacksNormals(Mesh mesh)
    {
        var n = mesh.Normals;
        for (int i = 0; i < n.Length; i++) if (n[i] != Vector3.Zero) return false;
        return n.Length > 0;
    }

    /// <summary>
    /// The mesh's normals, or area-weighted ones computed into <paramref name="scratch"/> when it has none,
    /// so a mesh whose builder forgot them is still lit by its shape instead of drawn black.
    /// </summary>
    public static ReadOnlySpan<Vector3> NormalsOf(Mesh mesh, ref Vector3[] scratch)
    {
        if (!LacksNormals(mesh)) return mesh.Normals;
        if (scratch.Length < mesh.VertexCount) scratch = new Vector3[Math.Max(mesh.VertexCount, scratch.Length * 2)];
        var n = scratch.AsSpan(0, mesh.VertexCount);
        n.Clear();
        var v = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        return n;
    }

    [ThreadStatic] private static Vector3[]? fillScratch;

    /// <summary>Copies a mesh into GL arrays sized at least for its counts.</summary>
    public static void Fill(Mesh mesh, Span<float> positions, Span<float> texcoords, Span<float> normals, Span<ushort> indices)
    {
        var scratch = fillScratch ??= [];
        var v = mesh.Vertices; var uv = mesh.UVs; var n = NormalsOf(mesh, ref scratch); var t = mesh.Triangles;
        fillScratch = scratch;
        for (int i = 0; i < v.Length; i++)
        {
            positions[i * 3] = v[i].X; positions[i * 3 + 1] = v[i].Y; positions[i * 3 + 2] = v[i].Z;
            texcoords[i * 2] = uv[i].X; texcoords[i * 2 + 1] = uv[i].Y;
            normals[i * 3] = n[i].X; normals[i * 3 + 1] = n[i].Y; normals[i * 3 + 2] = n[i].Z;
        }
        for (int i = 0; i < t.Length; i++) indices[i] = (ushort)t[i];
    }

    /// <summary>The normal matrix (inverse transpose of the model's linear part), row-vector form.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        var linear = model;
        linear.M41 = linear.M42 = linear.M43 = 0;
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    /// <summary>True when the model matrix mirrors (negative scale on an odd number of axes), which reverses winding.</summary>
    public static bool Mirrors(in Matrix4x4 model) => model.GetDeterminant() < 0;
}

/// <summary>
/// One draw's worth of small meshes merged on the CPU: world-space vertices with the material colour in the
/// vertex colour and the texture repeat folded into the texture coordinates. Arrays keep their size between
/// frames; a full batch says so and the caller starts the next one.
/// A crowd fills its batches with the same parts in the same order frame after frame, and only their poses
/// change: while the parts appended so far match the last fill's, their texture coordinates, colours and
/// indices are already in the arrays and are not written again (<see cref="Layout"/> rises when they are),
/// so only positions and normals are worked out and sent up anew.
/// A batch drawn once from one eye can leave out the triangles GL would cull there (<see cref="CullFacingAway"/>):
/// software GL shades every vertex and sets up every triangle before it culls.
/// </summary>
public sealed partial class MeshBatch
{
    /// <summary>What a part's texture coordinates, colours and indices in the arrays were made from.</summary>
    private readonly record struct Part(Mesh Mesh, int MeshVersion, int FirstTriangle, int EndTriangle, Vector2 UvScale, uint Rgba, bool Flip, bool PositionsOnly);

    private readonly List<Part> parts = new(), lastParts = new();
    private bool matching = true;

    /// <summary>Rises whenever the texture coordinates, colours or indices in the arrays change.</summary>
    public int Layout { get; private set; }

    public const int VertexCapacity = 16384;
    public const int IndexCapacity = VertexCapacity * 3;

    public readonly float[] Positions = new float[VertexCapacity * 3];
    public readonly float[] TexCoords = new float[VertexCapacity * 2];
    public readonly float[] Normals = new float[VertexCapacity * 3];
    public readonly byte[] Colors = new byte[VertexCapacity * 4];
    /// <summary>Every index appended; one more than the capacity, for the cull's reads of four at a time.</summary>
    public readonly ushort[] Indices = new ushort[IndexCapacity + 1];
    private Vector3[] normalScratch = [];

    public int VertexCount { get; private set; }

    /// <summary>Indices appended in this fill; <see cref="Indices"/> holds them all.</summary>
    public int FilledIndexCount { get; private set; }

    /// <summary>Indices to draw: every one appended, or those a cull kept (then in <see cref="DrawnIndices"/>).</summary>
    public int IndexCount => Culled ? culledCount : FilledIndexCount;

    /// <summary>Holds positions and indices only (a shadow pass reads nothing else); set by who fills it.</summary>
    public bool PositionsOnly { get; set; }

    public void Clear()
    {
        VertexCount = 0;
        FilledIndexCount = 0;
        Culled = false;
        PositionsOnly = false;
        models.Clear();
        // The parts of the fill just ended are what the arrays hold now: the next fill is checked against them.
        if (parts.Count > 0)
        {
            planedParts = Math.Min(planedParts, parts.Count);
            lastParts.Clear();
            lastParts.AddRange(parts);
            parts.Clear();
        }
        matching = true;
    }

    /// <summary>True when the arrays already hold this part's texture coordinates, colours and indices where it goes.</summary>
    private bool Reuses(in Part part, in Matrix4x4 model)
    {
        int k = parts.Count;
        parts.Add(part);
        models.Add(model);
        if (matching && k < lastParts.Count && lastParts[k] == part) return true;
        if (matching)
        {
            // From here on the arrays hold what this fill writes; what the last fill left past it is stale.
            matching = false;
            lastParts.Clear();
            planedParts = Math.Min(planedParts, k);
        }
        Layout++;
        return false;
    }

    /// <summary>Appends only the positions and triangles of <paramref name="mesh"/> moved by <paramref name="model"/>.</summary>
    public bool AppendPositions(Mesh mesh, in Matrix4x4 model)
    {
        if (!Fits(mesh)) return false;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int baseVertex = VertexCount;
        var positions = MemoryMarshal.Cast<float, Vector3>(Positions.AsSpan(baseVertex * 3, v.Length * 3));
        for (int i = 0; i < v.Length; i++) positions[i] = Vector3.Transform(v[i], model);
        bool flip = GpuMeshData.Mirrors(model);
        if (!Reuses(new Part(mesh, mesh.Version, 0, mesh.TriangleCount, Vector2.Zero, 0, flip, PositionsOnly: true), model)) AppendIndices(t, baseVertex, flip);
        return Appended(v.Length, t.Length);
    }

    private void AppendIndices(ReadOnlySpan<int> t, int baseVertex, bool flip)
    {
        // A mirroring transform turns outward faces inward; swap two corners to keep them outward.
        var into = Indices.AsSpan(FilledIndexCount, t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            into[i] = (ushort)(baseVertex + t[i]);
            into[i + 1] = (ushort)(baseVertex + t[flip ? i + 2 : i + 1]);
            into[i + 2] = (ushort)(baseVertex + t[flip ? i + 1 : i + 2]);
        }
    }

    public bool Fits(Mesh mesh) => VertexCount + mesh.VertexCount <= VertexCapacity && FilledIndexCount + mesh.IndexCount <= IndexCapacity;

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="model"/>; returns false when it does not fit.</summary>
    public bool Append(Mesh mesh, in Matrix4x4 model, Vector2 uvScale, Color color) =>
        Append(mesh, model, uvScale, color, 0, mesh.TriangleCount);

    /// <summary>
    /// Appends the triangles <paramref name="firstTriangle"/> up to (not including) <paramref name="endTriangle"/>
    /// of <paramref name="mesh"/>, for meshes whose triangle ranges wear different materials.
    /// </summary>
    public bool Append(Mesh mesh, in Matrix4x4 model, Vector2 uvScale, Color color, int firstTriangle, int endTriangle)
    {
        if (!Fits(mesh)) return false;
        firstTriangle = Math.Clamp(firstTriangle, 0, mesh.TriangleCount);
        endTriangle = Math.Clamp(endTriangle, firstTriangle, mesh.TriangleCount);
        var normalMatrix = GpuMeshData.NormalMatrix(model);
        var v = mesh.Vertices; var uv = mesh.UVs; var n = GpuMeshData.NormalsOf(mesh, ref normalScratch);
        var t = mesh.Triangles.Slice(firstTriangle * 3, (endTriangle - firstTriangle) * 3);
        int baseVertex = VertexCount;
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        int count = v.Length;
        // Spans over exactly this mesh's room in each array: one bounds check each instead of one per write.
        var positions = MemoryMarshal.Cast<float, Vector3>(Positions.AsSpan(baseVertex * 3, count * 3));
        var normals = MemoryMarshal.Cast<float, Vector3>(Normals.AsSpan(baseVertex * 3, count * 3));
        var texCoords = MemoryMarshal.Cast<float, Vector2>(TexCoords.AsSpan(baseVertex * 2, count * 2));
        var colors = MemoryMarshal.Cast<byte, uint>(Colors.AsSpan(baseVertex * 4, count * 4));
        uint rgba = BitConverter.IsLittleEndian ? (uint)(r | g << 8 | b << 16 | a << 24) : (uint)(a | b << 8 | g << 16 | r << 24);
        n = n[..count];
        uv = uv[..count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = Vector3.Transform(v[i], model);
            var nn = n[i];
            if (nn.LengthSquared() > 1e-12f)
            {
                nn = Vector3.TransformNormal(nn, normalMatrix);
                float l = nn.Length();
                nn = l > 1e-12f ? nn / l : Vector3.Zero;
            }
            normals[i] = nn;
        }
        bool flip = GpuMeshData.Mirrors(model);
        if (Reuses(new Part(mesh, mesh.Version, firstTriangle, endTriangle, uvScale, rgba, flip, PositionsOnly: false), model)) return Appended(count, t.Length);
        for (int i = 0; i < count; i++) texCoords[i] = uv[i] * uvScale;
        colors.Fill(rgba);
        AppendIndices(t, baseVertex, flip);
        return Appended(count, t.Length);
    }

    private bool Appended(int vertices, int indices)
    {
        VertexCount += vertices;
        FilledIndexCount += indices;
        return true;
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
