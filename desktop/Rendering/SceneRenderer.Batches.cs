using System.Numerics;
using Digsite.Engine;
using EMaterial = Digsite.Engine.Material;

namespace Digsite.Desktop.Rendering;

/// <summary>The batches small meshes are merged into each frame, and their buffers on the GPU.</summary>
public sealed partial class SceneRenderer
{
    private readonly record struct BatchKey(TextureDescription? Texture, bool Lit, float Emission, bool Shadow);

    private readonly Dictionary<BatchKey, MeshBatch> openBatches = new();
    private readonly List<(BatchKey key, MeshBatch batch)> filledBatches = new();
    /// <summary>The open batch last added to and its look: a character's parts come in runs of one look.</summary>
    private MeshBatch? lastBatch;
    private BatchKey lastKey;
    private readonly List<MeshBatch> batchPool = new();
    private readonly List<GpuMesh> gpuBatches = new();
    private int batchesInUse, gpuBatchesInUse;

    private void AddToBatch(Digsite.Engine.Mesh mesh, in Matrix4x4 model, EMaterial material, int firstTriangle, int endTriangle)
    {
        if (endTriangle <= firstTriangle) return;
        // Without a texture, corners that differ only in their texture coordinates draw as one.
        if (material.Texture is null) mesh = WeldedMeshes.Plain(mesh);
        var key = new BatchKey(material.Texture, material.Lit, material.Emission, shadowNow);
        MeshBatch? batch = lastBatch;
        if (batch is null || key != lastKey) openBatches.TryGetValue(key, out batch);
        if (batch is null || !batch.Fits(mesh))
        {
            batch = RentBatch();
            openBatches[key] = batch;
            filledBatches.Add((key, batch));
        }
        lastBatch = batch;
        lastKey = key;
        batch.Append(mesh, model, new Vector2(material.TextureScale, material.TextureScale), material.Color, firstTriangle, endTriangle);
    }

    private void AddShadowStandIn(Digsite.Engine.Mesh mesh, Vector3 scale, in Matrix4x4 model)
    {
        var size = mesh.Bounds.Size * Vector3.Abs(scale) * (shadowMap.Size / (2f * ShadowExtent));
        var (small, middle, large) = ShadowMeshes.Sorted(size.X, size.Y, size.Z);
        var stand = ShadowMeshes.For(mesh, small, middle, large);
        if (stand is null) return;
        var caster = WeldedMeshes.PositionsOnly(stand);
        if (shadowBatch is null || !shadowBatch.Fits(caster))
        {
            shadowBatch = RentBatch();
            shadowBatch.PositionsOnly = true;
            shadowBatches.Add(shadowBatch);
        }
        shadowBatch.AppendPositions(caster, model);
        standInSpheres.Add(SphereOf(caster, model));
    }

    private void UploadShadowBatches()
    {
        foreach (var batch in shadowBatches)
        {
            // The depth pass culls the faces turned from the sun; GL need not be handed them.
            batch.CullFacingAwayFrom(SunDirection);
            if (batch.IndexCount == 0) continue;
            var gpu = NextGpuBatch(batch);
            shadowDraws.Add(new DrawItem { Gpu = gpu, Start = 0, Count = batch.IndexCount, Model = Matrix4x4.Identity, Shadow = true });
        }
    }

    /// <summary>The next GPU batch of this frame, made when there are too few, with the batch queued for it.</summary>
    private GpuMesh NextGpuBatch(MeshBatch batch)
    {
        if (gpuBatchesInUse == gpuBatches.Count)
        {
            gpuBatches.Add(GpuMesh.Create(MeshBatch.VertexCapacity, MeshBatch.IndexCapacity, dynamic: true));
            Counts.Uploads++;
        }
        var gpu = gpuBatches[gpuBatchesInUse++];
        // Merged meshes go up again every frame; the F3 counters show that traffic too.
        QueueWrite(gpu, batch);
        Counts.Updates++;
        return gpu;
    }

    /// <summary>Starts a new set of open batches: what is added next fills batches of its own.</summary>
    private void ClearOpenBatches()
    {
        openBatches.Clear();
        filledBatches.Clear();
        lastBatch = null;
    }

    private MeshBatch RentBatch()
    {
        if (batchesInUse == batchPool.Count) batchPool.Add(new MeshBatch());
        var b = batchPool[batchesInUse++];
        b.Clear();
        return b;
    }

    private void UploadBatches(List<DrawItem> into)
    {
        // Last filled first: the ground is usually made first, and drawing it last lets the depth test
        // skip its hidden pixels, which is most of the cost under software GL.
        for (int i = filledBatches.Count - 1; i >= 0; i--)
        {
            var (key, batch) = filledBatches[i];
            // Drawn only this frame and only from the eye (a caster is drawn from the sun too): what faces away goes.
            if (!key.Shadow) batch.CullFacingAway(eye);
            if (batch.IndexCount == 0) continue;
            var gpu = NextGpuBatch(batch);
            into.Add(new DrawItem
            {
                Gpu = gpu, Start = 0, Count = batch.IndexCount, Model = Matrix4x4.Identity,
                Color = Digsite.Engine.Color.White, Texture = TextureId(key.Texture), Lit = key.Lit, Emission = key.Emission, TextureScale = 1f,
                Shadow = key.Shadow, Bounds = new Vector4(0, 0, 0, -1),
            });
        }
    }
}
