using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

/// <summary>A batch's cull must drop only what GL culls itself: checked against the sign of the drawn area on screen.</summary>
public class MeshBatchCullTests
{
    private static readonly Vector3 Eye = new(0f, 2f, -6f);
    private static readonly Vector3 TowardSun = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.35f));

    private static Matrix4x4 EyeViewProjection() =>
        ViewMath.View(Eye, MathUtil.LookRotation(-Eye, Vector3.UnitY)) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 100f);

    public static TheoryData<string, float, bool, bool> Cases => new()
    {
        // model, angle between the triangle's outward normal and the way to the viewer (degrees), sun view, kept
        { "plain", 0f, false, true },
        { "plain", 60f, false, true },
        { "plain", 180f, false, false },
        { "plain", 100f, false, false },
        { "plain", 90.5f, false, true },   // edge-on, a hair turned away: left to GL
        { "plain", 89.5f, false, true },
        { "mirrored", 20f, false, true },
        { "mirrored", 160f, false, false },
        { "mirrored", 90.5f, false, true },
        { "stretched", 30f, false, true },
        { "stretched", 150f, false, false },
        { "stretched mirrored", 45f, false, true },
        { "stretched mirrored", 120f, false, false },
        { "plain", 10f, true, true },
        { "plain", 170f, true, false },
        { "mirrored", 91f, true, true },
        { "stretched mirrored", 130f, true, false },
    };

    private static Matrix4x4 Model(string name) => name switch
    {
        "plain" => Matrix4x4.CreateTranslation(0.3f, 0.2f, 0.5f),
        "mirrored" => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0.3f, 0.2f, 0.5f),
        "stretched" => Matrix4x4.CreateScale(0.5f, 0.14f, 0.4f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f) * Matrix4x4.CreateTranslation(-0.4f, 0.6f, 0f),
        _ => Matrix4x4.CreateScale(-2f, 0.5f, 1f) * Matrix4x4.CreateFromYawPitchRoll(-1.1f, 0.5f, 0.2f) * Matrix4x4.CreateTranslation(0.2f, 0.1f, 1f),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CullKeepsWhatGlDrawsAndDropsOnlyWhatItCulls(string model, float degrees, bool sun, bool kept)
    {
        var m = Model(model);
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        var centre = new Vector3(0.1f, 0.1f, 0.2f);
        var toViewer = Vector3.Normalize(sun ? TowardSun : Eye - centre);
        // The world triangle wanted: its outward normal turned from the way to the viewer by the angle.
        var side = Vector3.Normalize(Vector3.Cross(toViewer, Vector3.UnitY));
        float angle = degrees * MathF.PI / 180f;
        var normal = MathF.Cos(angle) * toViewer + MathF.Sin(angle) * side;
        var u = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitX + 0.3f * Vector3.UnitZ)) * 0.3f;
        var w = Vector3.Cross(normal, u);
        Vector3 a = centre - u - w, b = centre + u - w, c = centre + w;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        // Its mesh in the part's own coordinates, wound so that it is outward there (the batch keeps it outward).
        bool mirrors = m.GetDeterminant() < 0;
        var mesh = new Mesh("one triangle");
        mesh.Set([Vector3.Transform(a, inverse), Vector3.Transform(mirrors ? c : b, inverse), Vector3.Transform(mirrors ? b : c, inverse)], [], [0, 1, 2]);
        mesh.RecalculateNormals();

        var batch = new MeshBatch();
        if (sun) batch.AppendPositions(mesh, m);
        else batch.Append(mesh, m, Vector2.One, Color.White);
        if (sun) batch.CullFacingAwayFrom(TowardSun);
        else batch.CullFacingAway(Eye);
        Assert.Equal(kept, batch.IndexCount == 3);

        // What GL does with the drawn triangle: the front (counter-clockwise, positive) is culled.
        Vector3 P(int i) => new(batch.Positions[i * 3], batch.Positions[i * 3 + 1], batch.Positions[i * 3 + 2]);
        var vp = sun ? SceneRenderer.LightViewProjection(Vector3.Zero, TowardSun, 26f) : EyeViewProjection();
        float winding = ViewMath.ScreenWinding(P(batch.Indices[0]), P(batch.Indices[1]), P(batch.Indices[2]), vp);
        Assert.Equal(0, ViewMath.CullFace);
        Assert.False(float.IsNaN(winding));
        if (!kept) Assert.True(winding > 0f, $"culled a triangle GL draws ({winding})");
        else if (MathF.Abs(degrees - 90f) > 5f) Assert.True(winding < 0f, $"kept a triangle GL culls ({winding})");
    }

    /// <summary>
    /// A crowd refilled every frame with the same parts while the eye moves: the kept indices are those a fresh batch
    /// keeps, the look (texture coordinates, colours) is not rewritten, and the cull says when its indices changed.
    /// </summary>
    [Fact]
    public void RefilledCrowdKeepsWhatAFreshBatchKeepsAndSaysWhenTheCullChanged()
    {
        var part = WeldedMeshes.Plain(Primitives.LowCapsule);
        var other = WeldedMeshes.Plain(Primitives.LowSphere);
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
        Vector3[] eyes = [new(0, 3, -8), new(0, 3, -8), new(8, 3, 0), new(8, 3, 0), new(-3, 9, 2), new(0, 3, -8)];
        var kept = new MeshBatch();
        int layout = -1, version = -1;
        ushort[]? lastDrawn = null;
        for (int f = 0; f < eyes.Length; f++)
        {
            var fresh = new MeshBatch();
            kept.Clear();
            for (int i = 0; i < 6; i++)
            {
                var model = (i % 2 == 1 ? mirror : Matrix4x4.Identity) * Matrix4x4.CreateFromYawPitchRoll(i * 0.9f, i * 0.4f, 0f)
                    * Matrix4x4.CreateTranslation(i - 3f, 0.5f, i % 3);
                // Frame 4 has another mesh in the middle: the parts from there on are new.
                var mesh = f == 4 && i == 2 ? other : part;
                kept.Append(mesh, model, Vector2.One, Color.White);
                fresh.Append(mesh, model, Vector2.One, Color.White);
            }
            // Frame 3 goes up uncut (as a shadow caster's would): every index is drawn.
            if (f != 3)
            {
                kept.CullFacingAway(eyes[f]);
                fresh.CullFacingAway(eyes[f]);
            }
            var drawn = kept.DrawnIndices.ToArray();
            Assert.Equal(fresh.DrawnIndices.ToArray(), drawn);
            Assert.Equal(f != 3, kept.Culled);
            if (f != 3) Assert.InRange(kept.IndexCount, 3, kept.FilledIndexCount - 3);
            else Assert.Equal(kept.FilledIndexCount, kept.IndexCount);
            // The same parts as the fill before: their look stays where it was.
            if (f > 0) Assert.Equal(f < 4, kept.Layout == layout);
            layout = kept.Layout;
            if (f == 3) continue;
            // The version holds exactly while a cull keeps what the one before it kept.
            Assert.Equal(lastDrawn is not null && lastDrawn.SequenceEqual(drawn), kept.CullVersion == version);
            version = kept.CullVersion;
            lastDrawn = drawn;
        }
    }
}
