using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>A caster of the kept shadow map: a static cell's mesh, or a kept mesh that has stood still.</summary>
    private struct KeptCaster
    {
        /// <summary>The draw in this frame's opaque list whose GPU mesh it is, or -1 for a cell's mesh in <see cref="Gpu"/>.</summary>
        public int Index;
        public GpuMesh? Gpu;
        public int Start, Count;
        public Matrix4x4 Model;
        public MeshRenderer? Renderer;
        public Mesh? Source;
        public int Version;

        public readonly bool Same(in KeptCaster o) =>
            ReferenceEquals(Gpu, o.Gpu) && ReferenceEquals(Renderer, o.Renderer) && ReferenceEquals(Source, o.Source)
            && Version == o.Version && Start == o.Start && Count == o.Count && Model == o.Model;
    }

    /// <summary>How long a kept mesh has cast unchanged.</summary>
    private sealed class KeptState
    {
        public Mesh? Source;
        public int Version, Count, Stable;
        public Matrix4x4 Model;
        public long Seen = -2;
    }

    private readonly List<KeptCaster> keptCasters = new(), drawnCasters = new();
    private readonly Dictionary<(MeshRenderer, int), KeptState> keptStates = new();
    private readonly List<(MeshRenderer, int)> goneStates = new();
    private bool keptShadowsStale = true;

    /// <summary>Bumped when a static cell is merged again or freed: its buffers may hold other triangles now.</summary>
    private int cellGeneration, drawnGeneration = -1;

    /// <summary>
    /// Places this frame's shadow maps and takes the casters that stand still out of the frame's shadow pass:
    /// the kept meshes among the first <paramref name="keptEnd"/> opaque draws that have cast unchanged for a
    /// while. The static cells' casters are added by <see cref="KeepCellCaster"/>.
    /// </summary>
    private void BeginKeptCasters(int keptEnd)
    {
        keptCasters.Clear();
        if (shadowBox.Place(shadowFocus, SunDirection, ShadowExtent)) keptShadowsStale = true;
        if (!KeptShadowsReady) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaqueDraws);
        for (int i = 0; i < keptEnd && i < span.Length; i++)
        {
            ref var it = ref span[i];
            if (!it.Shadow || it.Renderer is null || it.Source is null) continue;
            var key = (it.Renderer, it.Start);
            if (!keptStates.TryGetValue(key, out var s)) keptStates[key] = s = new KeptState();
            bool same = s.Seen == frame - 1 && ReferenceEquals(s.Source, it.Source) && s.Version == it.Source.Version
                && s.Count == it.Count && s.Model == it.Model;
            s.Seen = frame;
            if (!same)
            {
                s.Source = it.Source; s.Version = it.Source.Version; s.Count = it.Count; s.Model = it.Model;
                s.Stable = 0;
                continue;
            }
            if (s.Stable < StaticGeometry.SettleFrames) { s.Stable++; continue; }
            keptCasters.Add(new KeptCaster
            {
                Index = i, Start = it.Start, Count = it.Count, Model = it.Model,
                Renderer = it.Renderer, Source = it.Source, Version = it.Source.Version,
            });
            it.Shadow = false;
        }
        if (frame % 300 == 0)
        {
            goneStates.Clear();
            foreach (var (key, s) in keptStates) if (s.Seen < frame - 300) goneStates.Add(key);
            foreach (var key in goneStates) keptStates.Remove(key);
        }
    }

    /// <summary>
    /// True when a static cell's mesh casts into the kept map instead of the frame's. Cells are chosen by their
    /// distance from where the kept map was placed, with its margin, so the set stays the same while the camera
    /// moves within it.
    /// </summary>
    private bool KeepCellCaster(StaticGeometry.Cell cell, GpuMesh gpu)
    {
        if (!KeptShadowsReady) return false;
        float range = ShadowCasterRange + 2f * shadowBox.MarginMetres;
        if (Vector3.Distance(cell.Centre, shadowBox.KeptFocus) - cell.Radius > range) return false;
        keptCasters.Add(new KeptCaster { Index = -1, Gpu = gpu, Start = 0, Count = gpu.IndexCount, Model = Matrix4x4.Identity });
        return true;
    }

    /// <summary>Marks the kept map for drawing again when its casters differ from those it holds.</summary>
    private void EndKeptCasters()
    {
        bool same = drawnGeneration == cellGeneration && drawnCasters.Count == keptCasters.Count;
        for (int i = 0; same && i < keptCasters.Count; i++) same = keptCasters[i].Same(drawnCasters[i]);
        if (same) return;
        keptShadowsStale = true;
        drawnGeneration = cellGeneration;
        drawnCasters.Clear();
        foreach (var c in keptCasters) drawnCasters.Add(c with { Index = -1 });
    }

    private void ForgetKeptShadows()
    {
        keptCasters.Clear();
        drawnCasters.Clear();
        keptStates.Clear();
        shadowBox.Reset();
        keptShadowsStale = true;
        cellGeneration++;
    }
}
