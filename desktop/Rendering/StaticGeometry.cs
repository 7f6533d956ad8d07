using System.Numerics;
using Digsite.Engine;
using EMaterial = Digsite.Engine.Material;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// Sorts the small renderers that stand still (ground, props, fences, station shells) into cells of the
/// ground, so the front end merges each cell once and keeps it on the GPU instead of merging it again every
/// frame. A renderer joins its cell after <see cref="SettleFrames"/> frames with the same world matrix, mesh
/// version and materials; any change (it moves, is switched off, changes its mesh or material) takes it out
/// again at once, and every change of a cell's members marks the cell for merging again. Knows nothing of GL,
/// so the rules are tested headless.
/// </summary>
public sealed class StaticGeometry
{
    /// <summary>Frames a renderer must stay unchanged before it counts as static (a rolling piece settles first).</summary>
    public const int SettleFrames = 30;

    /// <summary>Edge of a cell on the ground, in world units: the size culled as one.</summary>
    public const float CellSize = 16f;

    private sealed class Tracked(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public Matrix4x4 Model;
        public Mesh? Mesh;
        public int MeshVersion;
        public EMaterial? Material, Second;
        public int SecondStart;
        public bool CastShadows;
        public int StableFrames;
        public long SeenFrame = -2;
    }

    /// <summary>Static renderers that share a cell, merged into one set of GPU meshes held in <see cref="Gpu"/>.</summary>
    public sealed class Cell
    {
        internal List<MeshRenderer> Next = new();
        /// <summary>The renderers merged into this cell, in scene order.</summary>
        public List<MeshRenderer> Members { get; private set; } = new();
        /// <summary>Members changed since the last merge; the owner merges again and clears it.</summary>
        public bool Changed { get; set; }
        /// <summary>Renderers larger than a cell (the ground) gather in cells of their own, drawn after the rest.</summary>
        public bool Large { get; }
        public readonly (int X, int Z) Key;
        /// <summary>Whatever the owner keeps for the merged cell (its GPU meshes).</summary>
        public object? Gpu { get; set; }
        /// <summary>Bounding sphere of the members, set by the owner when it merges.</summary>
        public Vector3 Centre;
        public float Radius;
        /// <summary>Lowest and highest world height of the members' boxes, set with the sphere.</summary>
        public float MinY, MaxY;

        internal Cell((int, int) key, bool large) { Key = key; Large = large; }

        internal void Settle()
        {
            if (!SameSequence(Members, Next))
            {
                Changed = true;
                (Members, Next) = (Next, Members);
            }
            Next.Clear();
        }

        private static bool SameSequence(List<MeshRenderer> a, List<MeshRenderer> b)
        {
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
            return true;
        }
    }

    private readonly Dictionary<MeshRenderer, Tracked> tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int, bool), Cell> byKey = new();
    private readonly List<Cell> cells = new();
    private readonly List<MeshRenderer> gone = new();
    private long frame;
    // What the last frame's offers found, in the order offered: the scene offers its renderers in the same
    // order every frame, so the next one is nearly always found here without hashing.
    private readonly List<Tracked> inOrder = new();
    private int offered;

    /// <summary>Every cell in the order first made (deterministic for a given scene).</summary>
    public IReadOnlyList<Cell> Cells => cells;

    /// <summary>Cells emptied this frame; the owner frees what it kept for them. Cleared by the next frame.</summary>
    public List<Cell> Emptied { get; } = new();

    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        offered = 0;
        Emptied.Clear();
    }

    /// <summary>
    /// Looks at a renderer about to be drawn with <paramref name="model"/>: true when it is static and has been
    /// put in its cell (the caller then leaves it to the cell), false when the caller merges it this frame.
    /// </summary>
    public bool Offer(MeshRenderer r, in Matrix4x4 model)
    {
        var t = Find(r);
        var mesh = r.Mesh;
        bool same = t.SeenFrame == frame - 1 && ReferenceEquals(t.Mesh, mesh) && mesh is not null && t.MeshVersion == mesh.Version
            && t.Model == model && Equals(t.Material, r.Material) && Equals(t.Second, r.SecondMaterial)
            && t.SecondStart == r.SecondMaterialStart && t.CastShadows == r.CastShadows;
        t.SeenFrame = frame;
        if (!same)
        {
            t.Model = model; t.Mesh = mesh; t.MeshVersion = mesh?.Version ?? 0;
            t.Material = r.Material; t.Second = r.SecondMaterial; t.SecondStart = r.SecondMaterialStart; t.CastShadows = r.CastShadows;
            t.StableFrames = 0;
            return false;
        }
        if (t.StableFrames < SettleFrames) { t.StableFrames++; return false; }
        CellOf(mesh!, r.Transform, model).Next.Add(r);
        return true;
    }

    private Tracked Find(MeshRenderer r)
    {
        int at = offered++;
        if (at < inOrder.Count && ReferenceEquals(inOrder[at].Renderer, r)) return inOrder[at];
        if (!tracked.TryGetValue(r, out var t)) tracked[r] = t = new Tracked(r);
        if (at < inOrder.Count) inOrder[at] = t;
        else inOrder.Add(t);
        return t;
    }

    /// <summary>Compares each cell's members with the last frame's and drops renderers that are gone.</summary>
    public void EndFrame()
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var c = cells[i];
            c.Settle();
            if (c.Members.Count == 0)
            {
                Emptied.Add(c);
                cells.RemoveAt(i);
                byKey.Remove((c.Key.X, c.Key.Z, c.Large));
            }
        }
        if (frame % 300 == 0)
        {
            gone.Clear();
            foreach (var (r, t) in tracked) if (r.IsDestroyed || t.SeenFrame < frame - 300) gone.Add(r);
            foreach (var r in gone) tracked.Remove(r);
        }
        // The order keeps this frame's offers only, and never a renderer just forgotten.
        if (inOrder.Count > offered) inOrder.RemoveRange(offered, inOrder.Count - offered);
        if (gone.Count > 0 && frame % 300 == 0) inOrder.Clear();
    }

    /// <summary>Forgets everything (a new scene); the owner frees what it kept for the cells first.</summary>
    public void Clear()
    {
        Emptied.Clear();
        cells.Clear();
        byKey.Clear();
        tracked.Clear();
        inOrder.Clear();
    }

    /// <summary>Centre and radius of the sphere around a renderer's mesh drawn with <paramref name="model"/>.</summary>
    public static (Vector3 centre, float radius) Sphere(Mesh mesh, Transform t, in Matrix4x4 model)
    {
        var b = mesh.Bounds;
        var s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (Vector3.Transform(b.Center, model), b.Extents.Length() * scale);
    }

    private Cell CellOf(Mesh mesh, Transform t, in Matrix4x4 model)
    {
        var (centre, radius) = Sphere(mesh, t, model);
        bool large = radius > CellSize;
        var key = large ? (0, 0) : ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!byKey.TryGetValue((key.Item1, key.Item2, large), out var cell))
        {
            cell = new Cell(key, large) { Changed = true };
            byKey[(key.Item1, key.Item2, large)] = cell;
            cells.Add(cell);
        }
        return cell;
    }
}
