using System.Numerics;
using Digsite.Engine;
using EMaterial = Digsite.Engine.Material;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly StaticGeometry statics = new();
    private readonly List<(float distance, int index)> cellOrder = new();

    /// <summary>A static cell's merged meshes on the GPU, one (or more, when full) per look.</summary>
    private sealed class CellGpu
    {
        public readonly List<(BatchKey Key, GpuMesh Gpu)> Parts = new();
        public readonly List<GpuMesh> Spare = new();

        public void Free()
        {
            foreach (var p in Parts) p.Gpu.Free();
            foreach (var g in Spare) g.Free();
            Parts.Clear();
            Spare.Clear();
        }
    }

    /// <summary>Number of static cells merged again this frame (the F3 counters' "updated" includes them).</summary>
    private int cellMerges;

    /// <summary>
    /// Cells merged at most in one frame. When the level's props first settle, every cell changes at once; the
    /// rest wait for the next frames and their members are merged with what moves meanwhile.
    /// </summary>
    public const int MergesPerFrame = 4;

    private readonly List<StaticGeometry.Cell> waitingCells = new();
    private readonly List<DrawItem> waitingDraws = new();

    /// <summary>
    /// Merges the cells whose members changed, then adds the visible cells' draws: nearest first, so the depth
    /// test spares what they hide, and the cells of renderers larger than a cell (the ground) last.
    /// </summary>
    private void PrepareStatic(in Frustum frustum, Vector3 eye)
    {
        int firstStatic = opaqueDraws.Count;
        BeginKeptCasters(firstStatic);
        waitingCells.Clear();
        statics.EndFrame();
        foreach (var c in statics.Emptied) (c.Gpu as CellGpu)?.Free();
        if (statics.Emptied.Count > 0) cellGeneration++;
        statics.Emptied.Clear();
        var cells = statics.Cells;
        cellOrder.Clear();
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (c.Changed)
            {
                // The ground's cell is cheap and must stay last, so it never waits.
                if (cellMerges >= MergesPerFrame && !c.Large) { waitingCells.Add(c); continue; }
                MergeCell(c);
            }
            if (!frustum.IntersectsSphere(c.Centre, c.Radius)) { Counts.Culled += c.Members.Count; continue; }
            float d = Vector3.DistanceSquared(c.Centre, eye);
            cellOrder.Add((c.Large ? float.MaxValue : d, i));
            ReachCell(c);
        }
        cellOrder.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.index.CompareTo(b.index));
        foreach (var (_, index) in cellOrder)
        {
            var c = cells[index];
            bool nearShadow = Vector3.Distance(c.Centre, shadowFocus) - c.Radius <= ShadowCasterRange;
            foreach (var (key, gpu) in ((CellGpu)c.Gpu!).Parts)
            {
                // What stands still casts into the kept map, drawn only when it changes.
                bool casts = key.Shadow && !KeepCellCaster(c, gpu) && nearShadow;
                opaqueDraws.Add(new DrawItem
                {
                    Gpu = gpu, Start = 0, Count = gpu.IndexCount, Model = Matrix4x4.Identity,
                    Color = Digsite.Engine.Color.White, Texture = TextureId(key.Texture), Lit = key.Lit, Emission = key.Emission,
                    TextureScale = 1f, Shadow = casts, Bounds = new Vector4(c.Centre, c.Radius),
                });
            }
        }
        EndKeptCasters();
        if (waitingCells.Count > 0) AddWaitingCells(frustum, firstStatic);
    }

    /// <summary>The members of cells left to merge in a later frame, merged with this frame's moving draws.</summary>
    private void AddWaitingCells(in Frustum frustum, int at)
    {
        ClearOpenBatches();
        foreach (var c in waitingCells)
            foreach (var r in c.Members)
            {
                var mesh = r.Mesh!;
                var model = RenderInterpolation.RenderLocalToWorld(r.Transform);
                var scale = r.Transform.LossyScale;
                var placed = Place(mesh, scale, model);
                if (!frustum.IntersectsSphere(placed.Centre, placed.Radius)) continue;
                Reach(mesh, placed, model);
                shadowNow = r.CastShadows && NearShadowFocus(placed);
                bool split = r.SecondMaterial is not null && r.SecondMaterialStart >= 0 && r.SecondMaterialStart < mesh.TriangleCount;
                AddToBatch(mesh, model, r.Material, 0, split ? r.SecondMaterialStart : mesh.TriangleCount);
                if (split) AddToBatch(mesh, model, r.SecondMaterial!, r.SecondMaterialStart, mesh.TriangleCount);
            }
        waitingDraws.Clear();
        UploadBatches(waitingDraws);
        opaqueDraws.InsertRange(at, waitingDraws);
    }

    /// <summary>Merges a cell's members into world-space meshes, reusing its GPU buffers where they fit.</summary>
    private void MergeCell(StaticGeometry.Cell cell)
    {
        cell.Changed = false;
        cellMerges++;
        cellGeneration++;
        var gpu = cell.Gpu as CellGpu ?? new CellGpu();
        cell.Gpu = gpu;
        foreach (var p in gpu.Parts) gpu.Spare.Add(p.Gpu);
        gpu.Parts.Clear();

        ClearOpenBatches();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var r in cell.Members)
        {
            var mesh = r.Mesh!;
            var model = RenderInterpolation.RenderLocalToWorld(r.Transform);
            var (centre, radius) = StaticGeometry.Sphere(mesh, r.Transform, model);
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
            var (low, high) = HeightRange(mesh, model);
            minY = MathF.Min(minY, low);
            maxY = MathF.Max(maxY, high);
            shadowNow = r.CastShadows;
            bool split = r.SecondMaterial is not null && r.SecondMaterialStart >= 0 && r.SecondMaterialStart < mesh.TriangleCount;
            if (split)
            {
                AddToBatch(mesh, model, r.Material, 0, r.SecondMaterialStart);
                AddToBatch(mesh, model, r.SecondMaterial!, r.SecondMaterialStart, mesh.TriangleCount);
            }
            else AddToBatch(mesh, model, r.Material, 0, mesh.TriangleCount);
        }
        cell.Centre = (min + max) * 0.5f;
        cell.Radius = (max - min).Length() * 0.5f;
        cell.MinY = minY;
        cell.MaxY = maxY;

        foreach (var (key, batch) in filledBatches)
        {
            if (batch.IndexCount == 0) continue;
            int at = -1;
            for (int i = 0; i < gpu.Spare.Count && at < 0; i++) if (gpu.Spare[i].Fits(batch.VertexCount, batch.IndexCount)) at = i;
            GpuMesh target;
            if (at >= 0)
            {
                target = gpu.Spare[at];
                gpu.Spare.RemoveAt(at);
            }
            else
            {
                // Room to spare, so a prop added or removed later merges into the same buffers.
                target = GpuMesh.Create(batch.VertexCount * 5 / 4 + 16, batch.IndexCount * 5 / 4 + 48, dynamic: false);
                Counts.Uploads++;
            }
            QueueWrite(target, batch);
            Counts.Updates++;
            gpu.Parts.Add((key, target));
        }
        foreach (var g in gpu.Spare) g.Free();
        gpu.Spare.Clear();
    }

    private int StaticMeshCount()
    {
        int n = 0;
        foreach (var c in statics.Cells) n += (c.Gpu as CellGpu)?.Parts.Count ?? 0;
        return n;
    }

    /// <summary>
    /// Runs the kept-geometry path once on a throwaway scene of a few props: the first cell merged compiles its
    /// code, which would otherwise stall the frame in which the level's props first settle, half a second in.
    /// </summary>
    private void WarmStaticPath()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Warm-up camera", new Vector3(0f, 2f, -6f)).AddComponent(new Camera());
        // More cells than one frame merges, so the path of cells left waiting runs too.
        for (int i = 0; i <= MergesPerFrame; i++)
            scene.CreateObject("Warm-up prop", new Vector3(i * StaticGeometry.CellSize, 0f, 0f))
                .AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new EMaterial(Digsite.Engine.Color.White) });
        for (int i = 0; i <= StaticGeometry.SettleFrames + 2; i++)
        {
            Prepare(scene, camera, 64, 64);
            WritePending();
            prepared = false;
        }
        ForgetScene();
        frame = 0;
    }

    private void ForgetStatics()
    {
        ForgetKeptShadows();
        foreach (var c in statics.Cells) (c.Gpu as CellGpu)?.Free();
        statics.Clear();
    }
}
