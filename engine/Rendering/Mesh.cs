using System.Numerics;

namespace Digsite.Engine;

/// <summary>Axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;
    public Vector3 Extents => Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

/// <summary>
/// Triangle mesh data: vertices, texture coordinates, normals and triangle indices (counter-clockwise
/// seen from the front in a right-handed view; the renderer maps this to its own winding).
/// Arrays keep spare capacity, so a mesh rebuilt every step does not allocate once it has grown; arrays
/// outgrown, and all of them when the mesh is set empty, go to <see cref="MeshArrays{T}"/> for the next mesh.
/// <see cref="Version"/> rises on every change; the renderer re-uploads a mesh only when it moved on.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] indices = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    /// <summary>Set for meshes that change while the game runs, so the renderer keeps them in streaming buffers.</summary>
    public bool IsDynamic { get; set; }

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals
    {
        get
        {
            if (normalsDue) ComputeNormals();
            return normals.AsSpan(0, VertexCount);
        }
    }

    // Set by RecalculateNormals, which leaves the work to the first read: without a window nothing reads the
    // normals of the sand or the rocks, which change every dig. Anything that changes the vertices computes the
    // normals due first, so they are always those of the shape they were asked for.
    private bool normalsDue;
    public ReadOnlySpan<Vector2> UVs => uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Triangles => indices.AsSpan(0, IndexCount);

    /// <summary>Replaces the whole mesh. Normals are left zero until <see cref="RecalculateNormals"/>.</summary>
    public void Set(ReadOnlySpan<Vector3> newVertices, ReadOnlySpan<Vector2> newUVs, ReadOnlySpan<int> newTriangles)
    {
        if (newUVs.Length != 0 && newUVs.Length != newVertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {newUVs.Length} texture coordinates for {newVertices.Length} vertices.");
        if (newTriangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {newTriangles.Length} indices is not a whole number of triangles.");
        // Checked before anything is copied, so a refused mesh keeps what it had.
        CheckIndices(newTriangles, newVertices.Length);
        normalsDue = false;
        if (newVertices.Length == 0 && newTriangles.Length == 0) GiveArrays();
        EnsureVertexCapacity(newVertices.Length);
        EnsureIndexCapacity(newTriangles.Length);
        newVertices.CopyTo(vertices);
        if (newUVs.Length != 0) newUVs.CopyTo(uvs); else Array.Clear(uvs, 0, newVertices.Length);
        Array.Clear(normals, 0, newVertices.Length);
        newTriangles.CopyTo(indices);
        VertexCount = newVertices.Length;
        IndexCount = newTriangles.Length;
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Moves the vertices in place (a dented rock): triangles, texture coordinates and normals stay as they are
    /// until <see cref="RecalculateNormals"/>. The count must match, since the triangles index these vertices.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> newVertices)
    {
        if (newVertices.Length != VertexCount)
            throw new ArgumentException($"Mesh '{Name}': {newVertices.Length} vertices for a mesh of {VertexCount}; use Set to change the count.");
        if (normalsDue) ComputeNormals();
        newVertices.CopyTo(vertices);
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Direct access for builders that fill the arrays themselves (normals start zero); call
    /// <see cref="Commit"/> after, which checks the indices.
    /// </summary>
    public void BeginEdit(int vertexCount, int indexCount, out Span<Vector3> v, out Span<Vector2> uv, out Span<int> tri)
    {
        if (vertexCount < 0 || indexCount < 0 || indexCount % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': cannot edit {vertexCount} vertices with {indexCount} indices.");
        normalsDue = false;
        if (vertexCount == 0 && indexCount == 0) GiveArrays();
        EnsureVertexCapacity(vertexCount);
        EnsureIndexCapacity(indexCount);
        Array.Clear(normals, 0, vertexCount);
        VertexCount = vertexCount;
        IndexCount = indexCount;
        v = vertices.AsSpan(0, vertexCount);
        uv = uvs.AsSpan(0, vertexCount);
        tri = indices.AsSpan(0, indexCount);
    }

    /// <summary>Finishes an edit. Bad indices empty the mesh and throw, so the renderer never reads past the vertices.</summary>
    public void Commit()
    {
        try
        {
            CheckIndices(Triangles, VertexCount);
        }
        catch
        {
            Clear();
            throw;
        }
        RecalculateBounds();
        Version++;
    }

    private void CheckIndices(ReadOnlySpan<int> tri, int vertexCount)
    {
        for (int i = 0; i < tri.Length; i++)
            if ((uint)tri[i] >= (uint)vertexCount)
                throw new ArgumentException($"Mesh '{Name}': index {tri[i]} at {i} is outside its {vertexCount} vertices.");
    }

    public void Clear()
    {
        normalsDue = false;
        VertexCount = 0;
        IndexCount = 0;
        Bounds = default;
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles (worked out when next read).</summary>
    public void RecalculateNormals()
    {
        normalsDue = true;
        Version++;
    }

    private void ComputeNormals()
    {
        normalsDue = false;
        var n = normals.AsSpan(0, VertexCount);
        n.Clear();
        var v = Vertices;
        var tri = Triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>Sets normals directly (primitives with hard edges).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> newNormals)
    {
        if (newNormals.Length != VertexCount) throw new ArgumentException($"Mesh '{Name}': {newNormals.Length} normals for {VertexCount} vertices.");
        normalsDue = false;
        newNormals.CopyTo(normals);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    // Growing keeps what the arrays held and zeroes the rest, as a resize would; lengths are powers of two,
    // at least double the old ones.
    private void EnsureVertexCapacity(int n)
    {
        if (vertices.Length >= n) return;
        Grow(ref vertices, n);
        Grow(ref normals, n);
        Grow(ref uvs, n);
    }

    private void EnsureIndexCapacity(int n)
    {
        if (indices.Length >= n) return;
        Grow(ref indices, n);
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        var grown = MeshArrays<T>.Take(n);
        array.CopyTo(grown, 0);
        MeshArrays<T>.Give(array);
        array = grown;
    }

    private void GiveArrays()
    {
        MeshArrays<Vector3>.Give(vertices);
        MeshArrays<Vector3>.Give(normals);
        MeshArrays<Vector2>.Give(uvs);
        MeshArrays<int>.Give(indices);
        (vertices, normals, uvs, indices) = ([], [], [], []);
    }
}
