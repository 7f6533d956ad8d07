using System.Numerics;
using Digsite.Engine;
using EMaterial = Digsite.Engine.Material;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>One draw of the frame: a GPU mesh range with its look, ready for the shadow and lit passes.</summary>
    private struct DrawItem
    {
        public GpuMesh Gpu;
        public int Start, Count;
        public Matrix4x4 Model;
        public Digsite.Engine.Color Color;
        public uint Texture;
        public bool Lit;
        public float Emission, TextureScale;
        public bool Shadow;
        /// <summary>Centre and radius of what it draws, for the shadow pass's tiles; a negative radius for unknown.</summary>
        public Vector4 Bounds;
        /// <summary>A kept mesh whose copy is brought up to date at draw time (<see cref="Gpu"/> is set then).</summary>
        public MeshRenderer? Renderer;
        public Digsite.Engine.Mesh? Source;
    }

    /// <summary>Merged buffers to send up when the frame is drawn.</summary>
    private readonly List<(GpuMesh gpu, MeshBatch batch)> pendingWrites = new();

    private readonly List<DrawItem> opaqueDraws = new(), movingDraws = new();

    /// <summary>Draws only the shadow pass draws: the moving parts' stand-ins (see <see cref="ShadowMeshes"/>).</summary>
    private readonly List<DrawItem> shadowDraws = new();
    private MeshBatch? shadowBatch;
    private readonly List<MeshBatch> shadowBatches = new();

    /// <summary>Renderers farther than this from the shadow map's centre cast no shadow.</summary>
    public float ShadowCasterRange => ShadowExtent * 1.25f;

    private Vector3 shadowFocus;
    private bool shadowNow = true;
    private readonly List<DrawItem> transparentDraws = new();

    /// <summary>The transparent renderers met in the opaque pass, in scene order, for the pass after it.</summary>
    private readonly List<MeshRenderer> transparentRenderers = new();

    /// <summary>Culls, merges and uploads what this frame draws, without drawing yet.</summary>
    private void PrepareDraws(ComponentList<MeshRenderer> renderers, in Frustum frustum, Vector3 eye)
    {
        statics.BeginFrame(frame);
        cellMerges = 0;
        farthest = 0f;
        opaqueDraws.Clear();
        transparentDraws.Clear();
        shadowDraws.Clear();
        shadowBatches.Clear();
        standInSpheres.Clear();
        transparentRenderers.Clear();
        shadowBatch = null;
        pendingWrites.Clear();
        gpuBatchesInUse = 0;
        // Every batch filled this frame is kept until it is written at draw time.
        batchesInUse = 0;
        ClearOpenBatches();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || mesh.IndexCount == 0 || !r.IsActiveAndEnabled) continue;
            // Drawn after everything opaque: set aside, so the pass for them need not walk every renderer again.
            if (r.Material.Color.A < 0.999f) transparentRenderers.Add(r);
            else Consider(r, mesh, transparent: false, frustum);
        }
        // What moves (the crowd) is mostly nearest the camera: drawn first, it hides the ground and
        // props behind it from the depth test before they are shaded.
        movingDraws.Clear();
        UploadBatches(movingDraws);
        opaqueDraws.InsertRange(0, movingDraws);
        UploadShadowBatches();
        PrepareStatic(frustum, eye);

        ClearOpenBatches();
        foreach (var r in transparentRenderers) Consider(r, r.Mesh!, transparent: true, frustum);
        UploadBatches(transparentDraws);
    }

    /// <summary>Culls one renderer and merges it, leaves it to its static cell, or lists it as a draw of its own.</summary>
    private void Consider(MeshRenderer r, Digsite.Engine.Mesh mesh, bool transparent, in Frustum frustum)
    {
        Counts.Renderers++;
        var material = r.Material;
        // Under an object moved in physics steps, drawn where it is between two steps.
        var model = RenderInterpolation.RenderLocalToWorld(r.Transform);
        bool small = mesh.VertexCount <= BatchVertexLimit && !r.KeepOnGpu;
        // What stands still is merged once into its cell, culled and drawn with the cell.
        if (small && !transparent && statics.Offer(r, model)) { Counts.Batched++; return; }
        // A bone's scale walks its whole chain of parents: read once for every test below.
        var scale = r.Transform.LossyScale;
        var at = Place(mesh, scale, model);
        if (!frustum.IntersectsSphere(at.Centre, at.Radius)) { Counts.Culled++; return; }
        Reach(mesh, at, model);

        // Shadows only near where the camera looks: farther out they fall outside the sun's map anyway,
        // and a crowd's far half would be drawn a second time for nothing.
        shadowNow = r.CastShadows && NearShadowFocus(at);
        bool split = r.SecondMaterial is not null && r.SecondMaterialStart >= 0 && r.SecondMaterialStart < mesh.TriangleCount;
        if (small)
        {
            // A moving part casts its shadow from a coarser stand-in of its own, so its drawn look casts none.
            if (shadowNow) AddShadowStandIn(mesh, scale, model);
            shadowNow = false;
            if (split)
            {
                AddToBatch(mesh, model, material, 0, r.SecondMaterialStart);
                AddToBatch(mesh, model, r.SecondMaterial!, r.SecondMaterialStart, mesh.TriangleCount);
            }
            else
            {
                var drawn = Distant(mesh, scale, at);
                AddToBatch(drawn, model, material, 0, drawn.TriangleCount);
            }
            Counts.Batched++;
            return;
        }
        if (mesh.VertexCount > GpuMeshData.MaxVertices)
        {
            if (reportedTooBig.Add(mesh))
                Log.Error($"Mesh '{mesh.Name}' on '{r.SceneObject.Name}' has {mesh.VertexCount} vertices; the renderer draws at most {GpuMeshData.MaxVertices} per mesh, so it is skipped. Split it into chunks.");
            return;
        }
        var into = transparent ? transparentDraws : opaqueDraws;
        int indices = mesh.IndexCount;
        int end = split ? Math.Min(r.SecondMaterialStart * 3, indices) : indices;
        into.Add(Item(r, mesh, 0, end, model, material));
        if (split && end < indices) into.Add(Item(r, mesh, end, indices - end, model, r.SecondMaterial!));
    }

    /// <summary>Where a mesh's bounding sphere lies in the world, and how far from the eye: worked out once for every test.</summary>
    private readonly struct Placed(Vector3 centre, float radius, float toEye)
    {
        public readonly Vector3 Centre = centre;
        public readonly float Radius = radius, ToEye = toEye;
    }

    private Placed Place(Digsite.Engine.Mesh mesh, Vector3 s, in Matrix4x4 model)
    {
        var b = mesh.Bounds;
        var centre = Vector3.Transform(b.Center, model);
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new Placed(centre, b.Extents.Length() * scale, Vector3.Distance(centre, eye));
    }

    private DrawItem Item(MeshRenderer r, Digsite.Engine.Mesh mesh, int start, int count, in Matrix4x4 model, EMaterial m) => new()
    {
        Renderer = r, Source = mesh, Gpu = null!, Start = start, Count = count, Model = model,
        Color = m.Color, Texture = TextureId(m.Texture), Lit = m.Lit, Emission = m.Emission, TextureScale = m.TextureScale,
        Shadow = shadowNow, Bounds = SphereOf(mesh, model),
    };

    /// <summary>
    /// The GL half of preparing: writes the merged buffers and brings kept meshes up to date. It runs when the
    /// frame is drawn, not while it is prepared, because a write waits for the driver to finish what it was
    /// handed before, and the previous frame is still being drawn while this one is prepared.
    /// </summary>
    private void QueueWrite(GpuMesh gpu, MeshBatch batch)
    {
        gpu.Expect(batch);
        pendingWrites.Add((gpu, batch));
    }

    private void WritePending()
    {
        foreach (var (gpu, batch) in pendingWrites) gpu.Write(batch);
        pendingWrites.Clear();
        Resolve(opaqueDraws);
        Resolve(transparentDraws);
    }

    private void Resolve(List<DrawItem> items)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            if (it.Source is null) continue;
            it.Gpu = cache.Acquire(it.Renderer!, it.Source, frame);
            // The copy holds what the mesh holds now; a range past its end is cut to it.
            int end = Math.Min(it.Start + it.Count, it.Gpu.IndexCount);
            it.Count = Math.Max(0, end - it.Start);
            it.Source = null;
            it.Renderer = null;
        }
    }

    /// <summary>
    /// Software GL starts rasterising only what it has been handed: the opaque pass hands its draws over in parts
    /// of about this many triangles, so the rasteriser threads draw the first parts while the rest is set up.
    /// </summary>
    public const int HandOverTriangles = 8000;

    private void DrawItems(List<DrawItem> items, in Matrix4x4 viewProjection, int handOverEvery = 0)
    {
        int pending = 0;
        foreach (var it in items)
        {
            SetMaterial(it.Color, it.Texture, it.Lit, it.Emission, it.TextureScale);
            DrawGpu(it.Gpu, it.Start, it.Count, it.Model, viewProjection);
            pending += it.Count / 3;
            if (handOverEvery > 0 && pending >= handOverEvery)
            {
                NativeGl.Flush();
                pending = 0;
            }
        }
    }

    private bool NearShadowFocus(in Placed at) => Vector3.Distance(at.Centre, shadowFocus) - at.Radius <= ShadowCasterRange;

    /// <summary>The coarser stand-in for a part too small on screen to show its facets, else the mesh itself.</summary>
    private Digsite.Engine.Mesh Distant(Digsite.Engine.Mesh mesh, Vector3 scale, in Placed at)
    {
        if (DistantMeshes.For(mesh) is null) return mesh;
        // Facets show across a part's narrowest way (a limb's girth, not its length).
        var e = mesh.Bounds.Extents * Vector3.Abs(scale);
        return DistantMeshes.Pick(mesh, MathF.Min(e.X, MathF.Min(e.Y, e.Z)), at.ToEye, pixelsPerRadian);
    }
}
