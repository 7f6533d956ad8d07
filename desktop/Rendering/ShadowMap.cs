using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Rendering;

/// <summary>A square depth target of the sun's view, with the shader that fills it.</summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    public readonly int Size;
    public readonly uint Framebuffer, DepthTexture;
    public readonly Shader DepthShader;
    public readonly int DepthMvp;
    public bool Ready { get; }

    /// <summary>The map compares depths in the sampler, filtered over four texels (else the shader compares four taps).</summary>
    public bool Compares { get; }

    /// <param name="filtered">
    /// Sampled with a filtered comparison (the map the lit shader reads); else read texel by texel as plain depths.
    /// </param>
    public ShadowMap(int size, bool filtered)
    {
        Size = size;
        DepthShader = LoadShaderFromMemory(DepthVertex, DepthFragment);
        DepthMvp = GetShaderLocation(DepthShader, "mvp");
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Without a working depth target the scene is simply drawn without shadows.
        Ready = IsShaderValid(DepthShader) && Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        if (!filtered)
        {
            Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        }
        else if (NativeGl.CanSetTextureParameters)
        {
            Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.EnableTexture(DepthTexture);
            NativeGl.TextureParameter(CompareMode, CompareRefToTexture);
            NativeGl.TextureParameter(CompareFunc, LessOrEqual);
            Rlgl.DisableTexture();
            Compares = true;
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
        UnloadShader(DepthShader);
    }
}

/// <summary>
/// Copies a square of one depth map into another texel for texel: a quad over the whole target whose pixels take
/// the depth of the source's texel at the same place plus an offset. The rasteriser threads do the copy; the
/// game thread hands over two triangles.
/// </summary>
internal sealed unsafe class DepthCopy : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;
    private const string Fragment = """
        #version 330
        uniform sampler2D source;
        uniform ivec2 offset;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(source, ivec2(gl_FragCoord.xy) + offset, 0).r;
            finalColor = vec4(1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int sourceLoc, offsetLoc;
    private Raylib_cs.Mesh quad;
    public bool Ready { get; }

    public DepthCopy()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        sourceLoc = GetShaderLocation(shader, "source");
        offsetLoc = GetShaderLocation(shader, "offset");
        quad = new Raylib_cs.Mesh(4, 2);
        quad.AllocVertices();
        quad.AllocIndices();
        ReadOnlySpan<float> corners = [-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0];
        corners.CopyTo(new Span<float>(quad.Vertices, 12));
        ReadOnlySpan<ushort> triangles = [0, 1, 2, 0, 2, 3];
        triangles.CopyTo(new Span<ushort>(quad.Indices, 6));
        UploadMesh(ref quad, false);
        runs = new Raylib_cs.Mesh(4 * ShadowTiles.MaxRuns, 2 * ShadowTiles.MaxRuns);
        runs.AllocVertices();
        runs.AllocIndices();
        new Span<float>(runs.Vertices, 12 * ShadowTiles.MaxRuns).Clear();
        var order = new Span<ushort>(runs.Indices, 6 * ShadowTiles.MaxRuns);
        for (int i = 0; i < ShadowTiles.MaxRuns; i++)
        {
            ushort b = (ushort)(i * 4);
            order[i * 6] = b; order[i * 6 + 1] = (ushort)(b + 1); order[i * 6 + 2] = (ushort)(b + 2);
            order[i * 6 + 3] = b; order[i * 6 + 4] = (ushort)(b + 2); order[i * 6 + 5] = (ushort)(b + 3);
        }
        UploadMesh(ref runs, true);
        // Ready only with the depth test's comparison at hand: a partial copy must overwrite what is there.
        Ready = IsShaderValid(shader) && NativeGl.CanSetDepthFunc;
    }

    /// <summary>Quads of tile runs for a partial copy, written anew each time.</summary>
    private Raylib_cs.Mesh runs;

    /// <summary>Into the bound target (its viewport set), from <paramref name="source"/> at <paramref name="offset"/>.</summary>
    public void Draw(uint source, (int X, int Y) offset) => Draw(source, offset, quad, 6);

    /// <summary>
    /// Copies only the runs of tiles in <paramref name="tiles"/> (at most <see cref="ShadowTiles.MaxRuns"/>), over
    /// what the target holds: the copy replaces depths whatever they are.
    /// </summary>
    public void Draw(uint source, (int X, int Y) offset, ShadowTiles tiles)
    {
        int count = Math.Min(tiles.Runs, ShadowTiles.MaxRuns);
        if (count == 0) return;
        var v = new Span<float>(runs.Vertices, count * 12);
        for (int i = 0; i < count; i++)
        {
            var r = tiles.RunRect(i);
            float x0 = r.X, y0 = r.Y, x1 = r.Z, y1 = r.W;
            var q = v.Slice(i * 12, 12);
            q[0] = x0; q[1] = y0; q[2] = 0; q[3] = x1; q[4] = y0; q[5] = 0;
            q[6] = x1; q[7] = y1; q[8] = 0; q[9] = x0; q[10] = y1; q[11] = 0;
        }
        UpdateMeshBuffer(runs, 0, runs.Vertices, count * 12 * sizeof(float), 0);
        Draw(source, offset, runs, count * 6);
    }

    private void Draw(uint source, (int X, int Y) offset, Raylib_cs.Mesh mesh, int indices)
    {
        Rlgl.EnableShader(shader.Id);
        int unit = 0;
        Rlgl.SetUniform(sourceLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        var o = offset;
        Rlgl.SetUniform(offsetLoc, &o, (int)ShaderUniformDataType.IVec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(source);
        // Faces either way: the quad's winding is of no interest.
        Rlgl.DisableBackfaceCulling();
        // Every texel takes the source's depth, also where a caster was drawn before (a partial copy over the last frame).
        int depthFunc = NativeGl.CurrentDepthFunc();
        NativeGl.DepthFunc(NativeGl.Always);
        if (Rlgl.EnableVertexArray(mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, indices, null);
        NativeGl.DepthFunc(depthFunc);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        UnloadMesh(quad);
        UnloadMesh(runs);
        UnloadShader(shader);
    }
}
