using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// Where the sun's depth maps lie. The map drawn every frame is centred on the camera's focus moved onto a grid
/// of its own texels, so its texels keep their places on the ground as the camera moves. What stands still is drawn
/// once into a larger map (<see cref="Margin"/> texels more on every side) on the same grid and the same depth
/// range; each frame copies its part of it into the frame's map texel for texel and adds what moves. The larger
/// map is drawn again only when the frame's map would leave it (the focus moved more than the margin), the sun
/// turned or the shadowed area changed size. Knows nothing of GL, so the rule is tested headless.
/// </summary>
public sealed class ShadowBox
{
    /// <summary>Texels the kept map reaches past the frame's map on every side.</summary>
    public const int Margin = 128;

    /// <summary>Texels of the frame's map along one side.</summary>
    public int Size { get; }

    /// <summary>Texels of the kept map along one side.</summary>
    public int KeptSize => Size + 2 * Margin;

    public ShadowBox(int size) { Size = size; }

    private Vector3 sun;
    private float extent;
    private Matrix4x4 rotation;
    private bool anchored;

    /// <summary>The kept map's centre in texels of light space, and its depth origin.</summary>
    private long keptX, keptY;
    private float keptDepth;

    /// <summary>The frame's map's centre in texels of light space.</summary>
    public long X { get; private set; }
    public long Y { get; private set; }

    /// <summary>Where the kept map's centre was put, on the ground: casters are chosen by their distance from it.</summary>
    public Vector3 KeptFocus { get; private set; }

    /// <summary>Metres of a texel.</summary>
    public float Texel => 2f * extent / Size;

    /// <summary>How far the kept map reaches past the frame's on every side, in metres.</summary>
    public float MarginMetres => Margin * Texel;

    /// <summary>
    /// Places the frame's map on <paramref name="focus"/>; true when the kept map had to move with it (or the sun or
    /// the extent changed), so what it holds must be drawn again.
    /// </summary>
    public bool Place(Vector3 focus, Vector3 towardSun, float halfWidth)
    {
        var dir = Vector3.Normalize(towardSun);
        bool moved = !anchored || dir != sun || halfWidth != extent;
        if (moved)
        {
            sun = dir;
            extent = halfWidth;
            var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            rotation = ViewMath.View(Vector3.Zero, MathUtil.LookRotation(-dir, up));
        }
        var l = Vector3.Transform(focus, rotation);
        float texel = Texel;
        X = (long)Math.Round(l.X / texel);
        Y = (long)Math.Round(l.Y / texel);
        // Along the sun the depth range is long (six extents), so the kept origin serves until the focus is an
        // extent away along the light.
        moved |= Math.Abs(X - keptX) > Margin || Math.Abs(Y - keptY) > Margin || Math.Abs(l.Z - keptDepth) > extent;
        if (moved)
        {
            anchored = true;
            keptX = X;
            keptY = Y;
            keptDepth = l.Z;
            KeptFocus = focus;
        }
        return moved;
    }

    /// <summary>Forgets the kept map's place: the next <see cref="Place"/> reports a move.</summary>
    public void Reset() => anchored = false;

    /// <summary>World to the frame's map (clip space), row-vector form.</summary>
    public Matrix4x4 FrameViewProjection => ViewProjection(X, Y, extent);

    /// <summary>World to the kept map (clip space), row-vector form.</summary>
    public Matrix4x4 KeptViewProjection => ViewProjection(keptX, keptY, extent * KeptSize / Size);

    /// <summary>The kept map's texel under the frame's texel (0, 0): the copy's offset.</summary>
    public (int X, int Y) CopyOffset => ((int)(X - keptX) + Margin, (int)(Y - keptY) + Margin);

    private Matrix4x4 ViewProjection(long x, long y, float halfWidth)
    {
        float texel = Texel;
        // The eye three extents toward the sun from the kept depth origin, as a box around the focus would have it.
        var centre = new Vector3(x * texel, y * texel, keptDepth + extent * 3f);
        float near = 0.5f, far = extent * 6f;
        var ortho = new Matrix4x4
        {
            M11 = 1f / halfWidth, M22 = 1f / halfWidth, M33 = -2f / (far - near), M43 = -(far + near) / (far - near), M44 = 1f,
        };
        return rotation * Matrix4x4.CreateTranslation(-centre) * ortho;
    }
}
