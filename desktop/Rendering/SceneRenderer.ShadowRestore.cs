using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Where the frame's shadow pass drew casters over the kept map's copy, as tiles of the frame's map. The next
    /// frame copies the kept map back over these tiles only, not over the whole map, when nothing else changed: the
    /// copy cost the rasteriser threads a whole map's pixels every frame, most of them the same as the frame before.
    /// </summary>
    private readonly ShadowTiles drawnTiles = new(1024);

    /// <summary>Bounding spheres (centre, radius) of this frame's moving parts' stand-ins.</summary>
    private readonly List<Vector4> standInSpheres = new();

    /// <summary>The frame whose map <see cref="drawnTiles"/> describes, and where that map lay in the kept one.</summary>
    private long tilesFrame = -10;
    private (int X, int Y) tilesOffset;
    private bool tilesKnown;

    /// <summary>
    /// Fills the frame's map with the kept map's depths: over the tiles the last frame drew casters on when the
    /// map still holds that frame's copy (same place, the kept map not drawn again since), else over all of it.
    /// </summary>
    private void CopyKeptShadows(bool kept, bool keptRedrawn)
    {
        var offset = shadowBox.CopyOffset;
        bool partial = kept && !keptRedrawn && tilesKnown && tilesFrame == frame - 1 && offset == tilesOffset
            && drawnTiles.Runs <= ShadowTiles.MaxRuns;
        if (!partial)
        {
            Raylib_cs.Rlgl.ClearScreenBuffers();
            if (kept) depthCopy.Draw(keptMap.DepthTexture, offset);
        }
        else if (drawnTiles.Runs > 0) depthCopy.Draw(keptMap.DepthTexture, offset, drawnTiles);
    }

    /// <summary>Marks the tiles this frame's casters cover, for the next frame's copy.</summary>
    private void NoteDrawnTiles(bool kept)
    {
        tilesFrame = frame;
        tilesOffset = shadowBox.CopyOffset;
        tilesKnown = kept && MarkCasters(drawnTiles);
    }

    private bool MarkCasters(ShadowTiles tiles)
    {
        tiles.Begin(lightViewProjection, shadowBox.Texel);
        foreach (var s in standInSpheres) tiles.Mark(new Vector3(s.X, s.Y, s.Z), s.W);
        foreach (var it in opaqueDraws)
        {
            if (!it.Shadow) continue;
            // A merged batch of casters has no bounds of its own (only while the level's props settle).
            if (it.Bounds.W < 0) return false;
            tiles.Mark(new Vector3(it.Bounds.X, it.Bounds.Y, it.Bounds.Z), it.Bounds.W);
        }
        tiles.End();
        return true;
    }

    /// <summary>Centre and radius of a mesh drawn with <paramref name="model"/>, for the shadow tiles.</summary>
    private static Vector4 SphereOf(Mesh mesh, in Matrix4x4 model)
    {
        var b = mesh.Bounds;
        var c = Vector3.Transform(b.Center, model);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return new Vector4(c, b.Extents.Length() * scale);
    }
}

/// <summary>
/// Tiles of a square shadow map touched by casters, found from their bounding spheres seen from the sun, and
/// the runs of touched tiles along each row, which a copy draws as one quad each. Knows nothing of GL.
/// </summary>
public sealed class ShadowTiles
{
    /// <summary>Texels along a tile's side.</summary>
    public const int TileTexels = 16;

    /// <summary>More runs than this and the whole map is copied instead: one quad is then cheaper to hand over.</summary>
    public const int MaxRuns = 512;

    /// <summary>Texels a caster's edge may reach past its sphere's square once rasterised and filtered.</summary>
    private const float SlackTexels = 2f;

    public readonly int Size, Tiles;
    private readonly bool[] marked;
    private Matrix4x4 viewProjection;
    private float texel = 1f;

    /// <summary>Runs of touched tiles: row, first tile, tile past the last.</summary>
    private readonly List<(int Row, int From, int To)> runs = new();

    public ShadowTiles(int size)
    {
        Size = size;
        Tiles = (size + TileTexels - 1) / TileTexels;
        marked = new bool[Tiles * Tiles];
    }

    public int Runs => runs.Count;

    /// <summary>Starts a frame's marks for a map drawn with <paramref name="lightViewProjection"/>, <paramref name="texelMetres"/> a texel.</summary>
    public void Begin(in Matrix4x4 lightViewProjection, float texelMetres)
    {
        Array.Clear(marked);
        runs.Clear();
        viewProjection = lightViewProjection;
        texel = texelMetres;
    }

    /// <summary>Marks the tiles under a sphere's square as the sun sees it.</summary>
    public void Mark(Vector3 centre, float radius)
    {
        var p = Vector4.Transform(new Vector4(centre, 1f), viewProjection);
        float x = (p.X * 0.5f + 0.5f) * Size, y = (p.Y * 0.5f + 0.5f) * Size;
        float r = radius / texel + SlackTexels;
        if (!(x + r >= 0 && y + r >= 0 && x - r < Size && y - r < Size)) return;
        int x0 = Math.Max(0, (int)MathF.Floor((x - r) / TileTexels)), x1 = Math.Min(Tiles - 1, (int)MathF.Floor((x + r) / TileTexels));
        int y0 = Math.Max(0, (int)MathF.Floor((y - r) / TileTexels)), y1 = Math.Min(Tiles - 1, (int)MathF.Floor((y + r) / TileTexels));
        for (int ty = y0; ty <= y1; ty++)
            for (int tx = x0; tx <= x1; tx++) marked[ty * Tiles + tx] = true;
    }

    /// <summary>Gathers the marked tiles into runs along each row.</summary>
    public void End()
    {
        runs.Clear();
        for (int ty = 0; ty < Tiles; ty++)
        {
            int row = ty * Tiles;
            for (int tx = 0; tx < Tiles; tx++)
            {
                if (!marked[row + tx]) continue;
                int from = tx;
                while (tx + 1 < Tiles && marked[row + tx + 1]) tx++;
                runs.Add((ty, from, tx + 1));
            }
        }
    }

    public bool IsMarked(int tx, int ty) => marked[ty * Tiles + tx];

    /// <summary>The run's rectangle in the map's clip space (x0, y0, x1, y1), as a quad drawn over it covers it.</summary>
    public Vector4 RunRect(int i)
    {
        var (row, from, to) = runs[i];
        float scale = 2f * TileTexels / Size;
        return new Vector4(from * scale - 1f, row * scale - 1f, MathF.Min(1f, to * scale - 1f), MathF.Min(1f, (row + 1) * scale - 1f));
    }
}
