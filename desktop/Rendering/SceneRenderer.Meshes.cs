using System.Numerics;
using Digsite.Engine;
using EMaterial = Digsite.Engine.Material;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly record struct BatchKey(TextureKind Texture, bool Lit, float Emission);

    private readonly Dictionary<BatchKey, MeshBatch> openBatches = new();
    private readonly List<(BatchKey key, MeshBatch batch)> filledBatches = new();
    private readonly List<MeshBatch> batchPool = new();
    private readonly List<GpuMesh> gpuBatches = new();
    private int batchesInUse, gpuBatchesInUse;

    private void DrawMeshes(in Matrix4x4 viewProjection, in Frustum frustum, bool transparent)
    {
        openBatches.Clear();
        filledBatches.Clear();
        batchesInUse = 0;
        if (!transparent) gpuBatchesInUse = 0;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || mesh.IndexCount == 0 || !r.IsActiveAndEnabled) continue;
            var material = r.Material;
            if ((material.Color.A < 0.999f) != transparent) continue;
            if (!transparent) Counts.Renderers++;

            var model = r.Transform.LocalToWorld;
            if (!Visible(mesh, r.Transform, model, frustum)) { Counts.Culled++; continue; }

            if (mesh.VertexCount <= BatchVertexLimit)
            {
                if (r.SecondMaterial is { } secondLook && r.SecondMaterialStart >= 0 && r.SecondMaterialStart < mesh.TriangleCount)
                {
                    AddToBatch(mesh, model, material, 0, r.SecondMaterialStart);
                    AddToBatch(mesh, model, secondLook, r.SecondMaterialStart, mesh.TriangleCount);
                }
                else AddToBatch(mesh, model, material, 0, mesh.TriangleCount);
                Counts.Batched++;
                continue;
            }
            if (mesh.VertexCount > GpuMeshData.MaxVertices)
            {
                if (reportedTooBig.Add(mesh))
                    Log.Error($"Mesh '{mesh.Name}' on '{r.SceneObject.Name}' has {mesh.VertexCount} vertices; the renderer draws at most {GpuMeshData.MaxVertices} per mesh, so it is skipped. Split it into chunks.");
                continue;
            }
            var gpu = cache.Acquire(r, mesh, frame);
            int split = r.SecondMaterial is null || r.SecondMaterialStart < 0 ? gpu.IndexCount : Math.Clamp(r.SecondMaterialStart * 3, 0, gpu.IndexCount);
            SetMaterial(material, vertexColored: false);
            DrawGpu(gpu, 0, split, model, viewProjection);
            if (r.SecondMaterial is { } second && split < gpu.IndexCount)
            {
                SetMaterial(second, vertexColored: false);
                DrawGpu(gpu, split, gpu.IndexCount - split, model, viewProjection);
            }
        }
        FlushBatches(viewProjection);
    }

    private static bool Visible(Digsite.Engine.Mesh mesh, Transform t, in Matrix4x4 model, in Frustum frustum)
    {
        var b = mesh.Bounds;
        var centre = Vector3.Transform(b.Center, model);
        var s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return frustum.IntersectsSphere(centre, b.Extents.Length() * scale);
    }

    private void AddToBatch(Digsite.Engine.Mesh mesh, in Matrix4x4 model, EMaterial material, int firstTriangle, int endTriangle)
    {
        if (endTriangle <= firstTriangle) return;
        var key = new BatchKey(material.Texture, material.Lit, material.Emission);
        if (!openBatches.TryGetValue(key, out var batch) || !batch.Fits(mesh))
        {
            batch = RentBatch();
            openBatches[key] = batch;
            filledBatches.Add((key, batch));
        }
        batch.Append(mesh, model, new Vector2(material.TextureScale, material.TextureScale), material.Color, firstTriangle, endTriangle);
    }

    private MeshBatch RentBatch()
    {
        if (batchesInUse == batchPool.Count) batchPool.Add(new MeshBatch());
        var b = batchPool[batchesInUse++];
        b.Clear();
        return b;
    }

    private void FlushBatches(in Matrix4x4 viewProjection)
    {
        // Last filled first: the ground is usually made first, and drawing it last lets the depth test
        // skip its hidden pixels, which is most of the cost under software GL.
        for (int i = filledBatches.Count - 1; i >= 0; i--)
        {
            var (key, batch) = filledBatches[i];
            if (batch.IndexCount == 0) continue;
            if (gpuBatchesInUse == gpuBatches.Count)
                gpuBatches.Add(GpuMesh.Create(MeshBatch.VertexCapacity, MeshBatch.IndexCapacity, dynamic: true));
            var gpu = gpuBatches[gpuBatchesInUse++];
            gpu.Write(batch);
            SetMaterial(Digsite.Engine.Color.White, key.Texture, key.Lit, key.Emission, 1f);
            DrawGpu(gpu, 0, gpu.IndexCount, Matrix4x4.Identity, viewProjection);
        }
    }
}
