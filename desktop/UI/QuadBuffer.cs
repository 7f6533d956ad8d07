using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop.UI;

/// <summary>
/// The UI's quads gathered in managed arrays and drawn in one upload with raylib's default shader: the vertices
/// raylib's batch would hold, without three native calls a vertex to put them there. Software GL pays about
/// 15 µs a draw, so the quads are drawn one draw per texture where order allows: each item (a shape, a text)
/// goes into the first draw of its texture that comes after every earlier item it overlaps, and within a draw
/// items keep their order, so whatever overlaps is drawn in the order it was put here; items that touch no
/// pixel in common cannot tell their order. Whatever raylib batched before is drawn first; drawing with raylib
/// in between needs <see cref="Flush"/> (<see cref="BeforeRaylib"/>) first.
/// </summary>
internal sealed unsafe class QuadBuffer : IQuadSink, IDisposable
{
    /// <summary>Quads a draw can index with 16-bit indices; more are drawn in several flushes.</summary>
    public const int MaxQuads = 65536 / 4;

    // Raylib's GL constants.
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Beyond raylib's 2D depths, inside the view volume, never depth-tested.
    private const float Depth = -0.5f;

    private float[] positions = new float[3 * 4 * 1024];
    private float[] texcoords = new float[2 * 4 * 1024];
    private byte[] colors = new byte[4 * 4 * 1024];
    private readonly List<(uint texture, int first, int count)> runs = new();
    private readonly List<Piece> pieces = new();
    private readonly List<uint> drawTextures = new();
    private float[] sortedPositions = [], sortedTexcoords = [];
    private byte[] sortedColors = [];
    private bool newItem = true;
    private int quads, vertex;
    private uint texture;
    private float u, v;
    private RColor color;
    private uint vao, positionBuffer, texcoordBuffer, colorBuffer, indexBuffer;
    private int capacity;

    /// <summary>Quads gathered and not yet drawn.</summary>
    public int Count => quads;

    /// <summary>One item's quads of one texture and the box they cover.</summary>
    internal struct Piece
    {
        public uint Texture;
        public int First, Count, Draw;
        public float MinX, MinY, MaxX, MaxY;
    }

    public void Begin(uint textureId, RColor tint, float u0 = 0f, float v0 = 0f)
    {
        texture = textureId;
        color = tint;
        u = u0;
        v = v0;
        if (!newItem && pieces.Count > 0 && pieces[^1].Texture == textureId && pieces[^1].First + pieces[^1].Count == quads) return;
        pieces.Add(new Piece { Texture = textureId, First = quads, MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue });
        newItem = false;
    }

    /// <summary>What comes next is another item: its quads may be drawn apart from the last one's where they do not overlap.</summary>
    public void NextItem() => newItem = true;

    public void End() { }

    public void BeforeRaylib() => Flush();

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Open();
        Put(a.X, a.Y, u, v);
        Put(b.X, b.Y, u, v);
        Put(c.X, c.Y, u, v);
        Put(d.X, d.Y, u, v);
    }

    public void Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Open();
        Put(x0, y0, u0, v0);
        Put(x0, y1, u0, v1);
        Put(x1, y1, u1, v1);
        Put(x1, y0, u1, v0);
    }

    private void Open()
    {
        if (quads == MaxQuads)
        {
            Flush();
            pieces.Add(new Piece { Texture = texture, MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue });
        }
        if (quads * 4 + 4 > colors.Length / 4) Grow();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces);
        span[^1].Count++;
        quads++;
    }

    private void Put(float x, float y, float s, float t)
    {
        ref var piece = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces)[^1];
        piece.MinX = MathF.Min(piece.MinX, x);
        piece.MaxX = MathF.Max(piece.MaxX, x);
        piece.MinY = MathF.Min(piece.MinY, y);
        piece.MaxY = MathF.Max(piece.MaxY, y);
        int i = vertex++;
        positions[3 * i] = x;
        positions[3 * i + 1] = y;
        positions[3 * i + 2] = Depth;
        texcoords[2 * i] = s;
        texcoords[2 * i + 1] = t;
        colors[4 * i] = color.R;
        colors[4 * i + 1] = color.G;
        colors[4 * i + 2] = color.B;
        colors[4 * i + 3] = color.A;
    }

    private void Grow()
    {
        Array.Resize(ref positions, positions.Length * 2);
        Array.Resize(ref texcoords, texcoords.Length * 2);
        Array.Resize(ref colors, colors.Length * 2);
    }

    /// <summary>Draws what was gathered, after what raylib holds, and empties the buffer.</summary>
    public void Flush()
    {
        if (quads == 0) return;
        Rlgl.DrawRenderBatchActive();
        int* locs = Rlgl.GetShaderLocsDefault();
        if (capacity < quads) Allocate(locs, Math.Min(MaxQuads, Math.Max(quads, colors.Length / 16)));
        Order();
        fixed (float* p = sortedPositions) Rlgl.UpdateVertexBuffer(positionBuffer, p, vertex * 3 * sizeof(float), 0);
        fixed (float* p = sortedTexcoords) Rlgl.UpdateVertexBuffer(texcoordBuffer, p, vertex * 2 * sizeof(float), 0);
        fixed (byte* p = sortedColors) Rlgl.UpdateVertexBuffer(colorBuffer, p, vertex * 4, 0);
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // What raylib's batch sets up for its own draws.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (id, first, count) in runs)
        {
            Rlgl.EnableTexture(id);
            Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        runs.Clear();
        pieces.Clear();
        newItem = true;
        quads = vertex = 0;
    }

    /// <summary>
    /// Gives each piece its draw (the first of its texture at or after the last draw of any earlier piece it
    /// overlaps, else a new one) and copies the quads into the sorted arrays draw by draw, into <see cref="runs"/>.
    /// </summary>
    private void Order()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces);
        AssignDraws(span, drawTextures);
        if (sortedColors.Length < colors.Length)
        {
            sortedPositions = new float[positions.Length];
            sortedTexcoords = new float[texcoords.Length];
            sortedColors = new byte[colors.Length];
        }
        runs.Clear();
        int at = 0;
        for (int d = 0; d < drawTextures.Count; d++)
        {
            int first = at;
            foreach (ref readonly var p in span)
            {
                if (p.Draw != d) continue;
                int v0 = p.First * 4, n = p.Count * 4;
                Array.Copy(positions, v0 * 3, sortedPositions, at * 4 * 3, n * 3);
                Array.Copy(texcoords, v0 * 2, sortedTexcoords, at * 4 * 2, n * 2);
                Array.Copy(colors, v0 * 4, sortedColors, at * 4 * 4, n * 4);
                at += p.Count;
            }
            if (at > first) runs.Add((drawTextures[d], first, at - first));
        }
    }

    /// <summary>Each piece's draw: the first of its texture at or after the draws of the earlier pieces it overlaps; <paramref name="textures"/> gets each draw's texture.</summary>
    internal static void AssignDraws(Span<Piece> span, List<uint> textures)
    {
        textures.Clear();
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            int after = 0;
            for (int j = 0; j < i; j++)
                if (span[j].Draw >= after && Overlap(span[j], p)) after = span[j].Draw;
            int d = after;
            while (d < textures.Count && textures[d] != p.Texture) d++;
            if (d == textures.Count) textures.Add(p.Texture);
            p.Draw = d;
        }
    }

    // Boxes a pixel apart share no pixel; closer ones count as overlapping, to be safe at their edges.
    internal static bool Overlap(in Piece a, in Piece b) =>
        a.Count > 0 && b.Count > 0 && a.MinX - 1f < b.MaxX && b.MinX - 1f < a.MaxX && a.MinY - 1f < b.MaxY && b.MinY - 1f < a.MaxY;

    private void Allocate(int* locs, int size)
    {
        Release();
        capacity = size;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        positionBuffer = Buffer(locs[(int)ShaderLocationIndex.VertexPosition], size * 4 * 3 * sizeof(float), 3, GlFloat, false);
        texcoordBuffer = Buffer(locs[(int)ShaderLocationIndex.VertexTexcoord01], size * 4 * 2 * sizeof(float), 2, GlFloat, false);
        colorBuffer = Buffer(locs[(int)ShaderLocationIndex.VertexColor], size * 4 * 4, 4, GlUnsignedByte, true);
        // Two triangles a quad, as raylib indexes its own: (0, 1, 2) and (0, 2, 3).
        var indices = new ushort[size * 6];
        for (int q = 0; q < size; q++)
        {
            int k = q * 6, b = q * 4;
            indices[k] = (ushort)b; indices[k + 1] = (ushort)(b + 1); indices[k + 2] = (ushort)(b + 2);
            indices[k + 3] = (ushort)b; indices[k + 4] = (ushort)(b + 2); indices[k + 5] = (ushort)(b + 3);
        }
        fixed (ushort* p = indices) indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static uint Buffer(int location, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    private void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(texcoordBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
        capacity = 0;
    }

    public void Dispose() => Release();
}
