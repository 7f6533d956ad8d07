using System.Numerics;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>Sun shadows from a depth map around where the camera looks; soft from a filtered comparison.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Half the width of the ground area that receives shadows, in world units.</summary>
    public float ShadowExtent { get; set; } = 26f;

    private readonly ShadowMap shadowMap = new(1024, filtered: true);
    /// <summary>What stands still, as the sun sees it: drawn again only when it or the sun's box changed.</summary>
    private readonly ShadowMap keptMap = new(1024 + 2 * ShadowBox.Margin, filtered: false);
    private readonly DepthCopy depthCopy = new();
    private readonly ShadowBox shadowBox = new(1024);
    private Matrix4x4 lightViewProjection;

    /// <summary>The sun's view: an orthographic box around the point the camera looks at.</summary>
    public static Matrix4x4 LightViewProjection(Vector3 focus, Vector3 towardSun, float extent)
    {
        var dir = Vector3.Normalize(towardSun);
        var eye = focus + dir * (extent * 3f);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = ViewMath.View(eye, MathUtil.LookRotation(-dir, up));
        float near = 0.5f, far = extent * 6f;
        var ortho = new Matrix4x4
        {
            M11 = 1f / extent, M22 = 1f / extent, M33 = -2f / (far - near), M43 = -(far + near) / (far - near), M44 = 1f,
        };
        return view * ortho;
    }

    /// <summary>Where the camera's view meets the ground plane, or a point ahead of it when it looks up.</summary>
    private static Vector3 Focus(Camera camera)
    {
        var p = camera.Transform.Position;
        var f = camera.Transform.Forward;
        float t = f.Y < -0.05f ? -p.Y / f.Y : 20f;
        t = Math.Clamp(t, 2f, 60f);
        // Centre the box a little nearer than the look point: the near ground shows more.
        return p + f * (t * 0.8f);
    }

    private bool shadowsDrawn;

    /// <summary>
    /// The GL work of the prepared frame that draws nothing on screen: writes the merged buffers and draws the sun's
    /// depth map. The window calls it before it presents the previous frame, so the game thread hands the shadow
    /// pass over while the rasteriser finishes that frame; <see cref="Draw"/> calls it when the window did not.
    /// </summary>
    public void DrawShadows()
    {
        if (!prepared || shadowsDrawn) return;
        shadowsDrawn = true;
        Rlgl.DrawRenderBatchActive();
        WritePending();
        if (!Shadows || !shadowMap.Ready) return;
        Begin3D(view, projection);
        DrawShadowMap();
        End3D();
        NativeGl.Flush();
    }

    /// <summary>
    /// Binds the sun's depth map for the lit pass before the window clears the frame buffer (a draw of nothing makes
    /// GL take the binding). Mesa's software rasteriser hands over what it holds when a texture it drew into is
    /// bound; were the clear all it held, the first lit draw would wait for the rasteriser threads to clear the
    /// whole window alone, a millisecond or two.
    /// </summary>
    public void BeforeClear()
    {
        if (!shadowsDrawn || !Shadows || !shadowMap.Ready || opaqueDraws.Count == 0) return;
        Rlgl.EnableShader(shadowShader.Shader.Id);
        shadowShader.Set(shadowShader.Mvp, new Matrix4x4());
        shadowShader.Set(shadowShader.ShadowMapSampler, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        if (Rlgl.EnableVertexArray(opaqueDraws[0].Gpu.Mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, 3, null);
        Rlgl.DisableVertexArray();
    }

    private void DrawShadowMap()
    {
        lightViewProjection = shadowBox.FrameViewProjection;
        Rlgl.DrawRenderBatchActive();
        bool kept = KeptShadowsReady;
        bool redrawn = kept && keptShadowsStale;
        if (redrawn) DrawKeptShadows();
        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, shadowMap.Size, shadowMap.Size);
        CopyKeptShadows(kept, redrawn);
        Rlgl.EnableShader(shadowMap.DepthShader.Id);
        DrawCasters(shadowDraws, lightViewProjection);
        DrawCasters(opaqueDraws, lightViewProjection);
        NoteDrawnTiles(kept);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private bool KeptShadowsReady => keptMap.Ready && depthCopy.Ready;

    private void DrawKeptShadows()
    {
        keptShadowsStale = false;
        var vp = shadowBox.KeptViewProjection;
        Rlgl.EnableFramebuffer(keptMap.Framebuffer);
        Rlgl.Viewport(0, 0, keptMap.Size, keptMap.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableShader(keptMap.DepthShader.Id);
        foreach (var c in keptCasters)
        {
            var gpu = c.Index >= 0 ? opaqueDraws[c.Index].Gpu : c.Gpu!;
            DrawCaster(keptMap.DepthMvp, gpu, c.Start, c.Count, c.Model, vp);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void DrawCasters(List<DrawItem> items, in Matrix4x4 vp)
    {
        foreach (var it in items)
        {
            if (it.Shadow) DrawCaster(shadowMap.DepthMvp, it.Gpu, it.Start, it.Count, it.Model, vp);
        }
    }

    private void DrawCaster(int mvpLoc, GpuMesh gpu, int start, int count, in Matrix4x4 model, in Matrix4x4 vp)
    {
        if (count <= 0) return;
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(model * vp));
        DrawElements(gpu, start, count, model);
    }

    private void BindShadows(bool on)
    {
        if (!on) return;
        shader.Set(shader.LightViewProjection, lightViewProjection);
        shader.Set(shader.ShadowTexel, 1f / shadowMap.Size);
        shader.Set(shader.ShadowMapSampler, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void UnbindShadows()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }
}
