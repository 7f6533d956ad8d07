/*
 * Draws the particles of the scene's active emitters as textured quads that face the camera. The
 * two dot textures must be loaded before the first draw and stay loaded until the last. Each frame
 * takes the camera's axes from the view matrix, then goes over the emitters once per look, sending
 * four vertices per particle into rlgl's batch.
 */
using System.Numerics;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private Texture2D softDot, spark;

    private void LoadParticleTextures()
    {
        softDot = MakeTexture(TextureGenerator.SoftDot(64, spark: false), 64, 64, mipmaps: false);
        spark = MakeTexture(TextureGenerator.SoftDot(64, spark: true), 64, 64, mipmaps: false);
        // Clamped so that filtering at a quad's edge does not blend in texels from the opposite
        // edge.
        SetTextureWrap(softDot, TextureWrap.Clamp);
        SetTextureWrap(spark, TextureWrap.Clamp);
    }

    private void UnloadParticleTextures()
    {
        UnloadTexture(softDot);
        UnloadTexture(spark);
    }

    /// <summary>Camera-facing quads through rlgl's own batch: alpha blended, depth tested, not written to depth.</summary>
    private void DrawParticles(Scene scene, in Matrix4x4 view)
    {
        var emitters = scene.ActiveComponents<ParticleEmitter>();
        if (emitters.Count == 0) return;
        // Rows of the view's linear part are the camera's axes in world space.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        Rlgl.DisableBackfaceCulling();
        // Particles are not sorted by depth here; if they wrote depth, a near one drawn first
        // would cut out those behind it.
        Rlgl.DisableDepthMask();
        // One pass per look, so texture and blend mode change at most once each; sparks go over
        // the soft puffs.
        for (int look = 0; look < 2; look++)
        {
            var tex = look == 0 ? softDot : spark;
            bool any = false;
            foreach (var e in emitters)
            {
                if (!e.IsActiveAndEnabled || e.Count == 0 || (int)e.Look != look) continue;
                if (!any)
                {
                    // Sparks add light; soft puffs cover what is behind them. The blend change flushes the
                    // batch, which forgets the texture, so the texture is set after it.
                    if (look == 1) BeginBlendMode(BlendMode.Additive);
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    any = true;
                }
                foreach (ref readonly var p in e.Particles)
                {
                    var c = e.ColorAt(p);
                    float h = e.SizeAt(p) * 0.5f;
                    var rx = right * h; var uy = up * h;
                    Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                    Quad(p.Position, rx, uy);
                    Counts.Particles++;
                }
            }
            if (any)
            {
                Rlgl.End();
                // Batched quads draw with the state current at the flush, so this must come before
                // blending, depth writes and culling are restored.
                Rlgl.DrawRenderBatchActive();
                if (look == 1) EndBlendMode();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 c, Vector3 rx, Vector3 uy)
    {
        // Makes room for all four corners first, so a full batch is never flushed in the middle of
        // a quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.TexCoord2f(0, 0); V(c - rx + uy);
        Rlgl.TexCoord2f(0, 1); V(c - rx - uy);
        Rlgl.TexCoord2f(1, 1); V(c + rx - uy);
        Rlgl.TexCoord2f(1, 0); V(c + rx + uy);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, and 1.2 gives 306, cut to 255 instead of
    /// wrapping.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
