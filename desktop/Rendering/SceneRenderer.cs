using System.Numerics;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Digsite.Engine.Color;
using EMaterial = Digsite.Engine.Material;

namespace Digsite.Desktop.Rendering;

/// <summary>What the last frame drew, for the stats overlay.</summary>
public struct RenderCounts
{
    public int Renderers, Culled, Batched, DrawCalls, Triangles, Particles, GpuMeshes, Uploads, Updates;
}

/// <summary>
/// Draws a scene's active mesh renderers and particles through the lit shader. Small meshes (primitives,
/// the boxes characters are made of) are merged per material look into a few batches each frame, since each
/// separate draw costs far more than transforming a few hundred vertices under software GL. Larger meshes
/// stay on the GPU, uploaded once and brought up to date only when their version moved on.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged into batches instead of drawn on their own.</summary>
    public const int BatchVertexLimit = 600;

    private readonly LitShader plainShader = new(shadows: false), shadowShader, clearPlainShader = new(shadows: false, fog: false),
        clearShadowShader;
    private readonly LitShader[] variants;
    /// <summary>The variant this frame draws with.</summary>
    private LitShader shader;
    private readonly Dictionary<TextureDescription, Texture2D> textures = new();
    private Texture2D white;
    private readonly MeshCache<GpuMesh> cache = new(new RaylibMeshUploader());
    private readonly HashSet<Digsite.Engine.Mesh> reportedTooBig = new(ReferenceEqualityComparer.Instance);
    private long frame;
    private int uploadsBefore, updatesBefore;

    public RenderCounts Counts;

    /// <summary>Direction toward the sun: from behind the default camera, up and a little to the left.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.35f));
    public Vector3 SunColor { get; set; } = new(0.78f, 0.74f, 0.66f);
    public Vector3 SkyAmbient { get; set; } = new(0.5f, 0.55f, 0.62f);
    public Vector3 GroundAmbient { get; set; } = new(0.32f, 0.29f, 0.25f);
    public Vector2 FogRange { get; set; } = new(45f, 160f);

    /// <summary>Draws a world-axis marker in the lower-left corner: red +x, green +y, blue +z (the F3 overlay).</summary>
    public bool ShowAxes { get; set; }

    public SceneRenderer()
    {
        shader = plainShader;
        shadowShader = new LitShader(shadows: true, compare: shadowMap.Compares);
        clearShadowShader = new LitShader(shadows: true, compare: shadowMap.Compares, fog: false);
        variants = [plainShader, shadowShader, clearPlainShader, clearShadowShader];
        white = MakeTexture([255, 255, 255, 255], 1, 1, mipmaps: true);
        LoadParticleTextures();
        // The welded primitives are made once, here rather than in the first frame that casts a moving shadow.
        WeldedMeshes.PositionsOnly(Primitives.Box);
        WarmStaticPath();
    }

    /// <summary>The GPU texture of a description, generated the first time it is drawn; plain white for none.</summary>
    private uint TextureId(TextureDescription? description)
    {
        if (description is null) return white.Id;
        if (!textures.TryGetValue(description, out var tex))
        {
            tex = MakeTexture(TextureGenerator.Generate(description), TextureGenerator.Size, TextureGenerator.Size, mipmaps: true);
            textures[description] = tex;
        }
        return tex.Id;
    }

    internal static Texture2D MakeTexture(byte[] rgba, int width, int height, bool mipmaps)
    {
        if (width * height * 4 != rgba.Length) width = height = 1;
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        if (mipmaps && width > 1)
        {
            GenTextureMipmaps(ref tex);
            // Filtered within the nearest mip level only: blending two levels costs the software rasteriser
            // about a tenth of the ground's time, for a difference hardly seen.
            SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Frees every GPU copy of the old scene's meshes (restart).</summary>
    public void ForgetScene()
    {
        cache.Clear();
        ForgetStatics();
    }

    private Matrix4x4 view, projection, viewProjection;
    private Vector3 eye;
    /// <summary>Pixels on screen per unit of size at one unit of distance, for choosing coarser meshes far off.</summary>
    private float pixelsPerRadian = 1f;
    private bool prepared;

    /// <summary>
    /// The CPU half of a frame: culls and merges what the view of <paramref name="camera"/> into a frame buffer
    /// of <paramref name="width"/> x <paramref name="height"/> pixels draws. It draws and writes nothing (the merged
    /// buffers go up in <see cref="Draw"/>; only a buffer made or freed, which is rare, touches GL), so the window
    /// runs it while GL is still busy with the previous frame.
    /// </summary>
    public void Prepare(Scene scene, Camera camera, int width, int height)
    {
        frame++;
        Counts = default;
        uploadsBefore = cache.Uploads;
        updatesBefore = cache.Updates;
        float aspect = height > 0 ? width / (float)height : 1f;
        view = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation);
        projection = ViewMath.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);
        viewProjection = view * projection;
        var frustum = Frustum.FromViewProjection(viewProjection);
        eye = camera.Transform.Position;
        pixelsPerRadian = height * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        AimCorners(camera, width, height);
        shadowFocus = Focus(camera);
        PrepareDraws(scene.ActiveComponents<MeshRenderer>(), frustum, eye);
        prepared = true;
    }

    /// <summary>
    /// Draws the scene from <paramref name="camera"/> into the current frame buffer of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, as prepared (prepares first when the caller
    /// did not). The caller has begun drawing and cleared it.
    /// </summary>
    public void Draw(Scene scene, Camera camera, int width, int height)
    {
        if (!prepared) Prepare(scene, camera, width, height);
        DrawShadows();
        prepared = false;
        shadowsDrawn = false;

        Begin3D(view, projection);
        BeginLitPass(scene, Shadows && shadowMap.Ready);
        // Opaque surfaces replace what is behind them: blending would read every pixel back for nothing.
        Rlgl.DisableColorBlend();
        DrawItems(opaqueDraws, viewProjection, HandOverTriangles);
        WarmOtherShader();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawItems(transparentDraws, viewProjection);
        WarmOtherShader();
        Rlgl.EnableDepthMask();
        if (ShowAxes) DrawAxes(camera, width, height, viewProjection);
        EndLitPass();
        DrawParticles(scene, view);
        End3D();

        if (frame % 30 == 0) cache.Sweep();
        // Every mesh held on the GPU: the kept copies of large meshes and the buffers small ones merge into.
        Counts.GpuMeshes = cache.MeshCount + gpuBatches.Count + StaticMeshCount();
        Counts.Uploads += cache.Uploads - uploadsBefore;
        Counts.Updates += cache.Updates - updatesBefore;
    }

    private readonly List<DrawItem> axisDraws = new();

    private static readonly EMaterial[] AxisLooks =
    [
        new(new EColor(1, 1, 1), Lit: false), new(new EColor(1, 0, 0), Lit: false),
        new(new EColor(0, 1, 0), Lit: false), new(new EColor(0, 0, 1), Lit: false),
    ];

    /// <summary>
    /// Real geometry through the same matrices as the scene, so the marker shows what the pipeline does with
    /// the axes: with the camera looking along +z, red must point right.
    /// </summary>
    private void DrawAxes(Camera camera, int width, int height, in Matrix4x4 viewProjection)
    {
        var ray = camera.ScreenPointToRay(new Vector2(90, height - 90), new Vector2(width, height));
        var anchor = ray.GetPoint(5f);
        ClearOpenBatches();
        // Batches past this frame's own, so theirs keep what they held for the next frame (see MeshBatch).
        for (int i = 0; i < 4; i++)
        {
            var axis = i == 0 ? Vector3.Zero : i == 1 ? Vector3.UnitX : i == 2 ? Vector3.UnitY : Vector3.UnitZ;
            var size = i == 0 ? new Vector3(0.1f) : new Vector3(0.06f) + axis * 0.34f;
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(anchor + axis * 0.22f);
            AddToBatch(Primitives.Box, model, AxisLooks[i], 0, Primitives.Box.TriangleCount);
        }
        axisDraws.Clear();
        UploadBatches(axisDraws);
        WritePending();
        Rlgl.DisableDepthTest();
        DrawItems(axisDraws, viewProjection);
        Rlgl.EnableDepthTest();
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A row-vector matrix laid out row by row is exactly GL's column-major column-vector matrix.
        var p = projection;
        Rlgl.MultMatrixf((float*)&p);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var v = view;
        Rlgl.MultMatrixf((float*)&v);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.CullFace);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void BeginLitPass(Scene scene, bool shadows)
    {
        // Every pixel nearer than the fog's start: the fog would be nothing, so it is left out exactly.
        bool clear = farthest < FogRange.X - FogMargin;
        shader = shadows ? (clear ? clearShadowShader : shadowShader) : (clear ? clearPlainShader : plainShader);
        Rlgl.EnableShader(shader.Shader.Id);
        shader.Set(shader.SunDirection, SunDirection);
        shader.Set(shader.SunColor, SunColor);
        shader.Set(shader.SkyAmbient, SkyAmbient);
        shader.Set(shader.GroundAmbient, GroundAmbient);
        // gl_FragCoord is in pixels from the lower left; the slopes are squared, so the mirrored view's sign is moot.
        float width = GetRenderWidth(), height = GetRenderHeight();
        shader.Set(shader.FogRay, new Vector4(width * 0.5f, height * 0.5f, 2f / (width * projection.M11), 2f / (height * projection.M22)));
        var sky = scene.SkyColor;
        shader.Set(shader.FogColor, new Vector3(sky.R, sky.G, sky.B));
        shader.Set(shader.FogRange, FogRange);
        shader.Set(shader.Texture0, 0);
        BindShadows(shadows);
        Rlgl.ActiveTextureSlot(0);
    }

    private int warmedStates;

    /// <summary>
    /// Software GL compiles a shader for each set of draw states the first time it draws with them, which
    /// takes tens of milliseconds: the variants not in use draw one empty triangle in the opaque and the
    /// transparent states early on, so switching shadows or fog later does not stall a frame.
    /// </summary>
    private void WarmOtherShader()
    {
        if (warmedStates >= 2 || opaqueDraws.Count == 0) return;
        warmedStates++;
        var it = opaqueDraws[0];
        var nothing = new Matrix4x4();
        foreach (var other in variants)
        {
            if (other == shader) continue;
            Rlgl.EnableShader(other.Shader.Id);
            other.Set(other.Mvp, nothing);
            other.Set(other.Lit, 1f);
            if (Rlgl.EnableVertexArray(it.Gpu.Mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, 3, null);
        }
        Rlgl.EnableShader(shader.Shader.Id);
    }

    private void EndLitPass()
    {
        UnbindShadows();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void SetMaterial(EColor c, uint texture, bool lit, float emission, float textureScale)
    {
        shader.Set(shader.ColDiffuse, new Vector4(c.R, c.G, c.B, c.A));
        shader.Set(shader.Lit, lit ? 1f : 0f);
        shader.Set(shader.Emission, emission);
        shader.Set(shader.UvScale, new Vector2(textureScale, textureScale));
        Rlgl.EnableTexture(texture);
    }

    private void DrawGpu(GpuMesh g, int start, int count, in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        if (count <= 0) return;
        shader.Set(shader.Mvp, model * viewProjection);
        shader.Set(shader.Model, model);
        shader.Set(shader.NormalMatrix, GpuMeshData.NormalMatrix(model));
        if (!DrawElements(g, start, count, model)) return;
        Counts.Triangles += count / 3;
    }

    /// <summary>Draws a range of <paramref name="g"/>'s triangles, culling the other side for a mirroring model; false when its vertex array is gone.</summary>
    private bool DrawElements(GpuMesh g, int start, int count, in Matrix4x4 model)
    {
        if (!Rlgl.EnableVertexArray(g.Mesh.VaoId)) return false;
        bool mirrored = GpuMeshData.Mirrors(model);
        if (mirrored) Rlgl.SetCullFace(1 - ViewMath.CullFace);
        Rlgl.DrawVertexArrayElements(start, count, null);
        if (mirrored) Rlgl.SetCullFace(ViewMath.CullFace);
        Counts.DrawCalls++;
        return true;
    }

    public void Dispose()
    {
        cache.Clear();
        ForgetStatics();
        foreach (var b in gpuBatches) b.Free();
        gpuBatches.Clear();
        foreach (var t in textures.Values) UnloadTexture(t);
        textures.Clear();
        UnloadTexture(white);
        UnloadParticleTextures();
        shadowMap.Dispose();
        keptMap.Dispose();
        depthCopy.Dispose();
        foreach (var v in variants) v.Dispose();
    }
}
