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

    private readonly ShadowMap shadowMap = new(1024);
    private Matrix4x4 lightViewProjection;

    private sealed unsafe class ShadowMap : IDisposable
    {
        private const string DepthVertex = """
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """;
        private const string DepthFragment = """
            #version 330
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0); }
            """;

        private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

        public readonly int Size;
        public readonly uint Framebuffer, DepthTexture;
        public readonly Shader DepthShader;
        public readonly int DepthMvp;
        public bool Ready { get; }

        /// <summary>The map compares depths in the sampler, filtered over four texels (else the shader compares four taps).</summary>
        public bool Compares { get; }

        public ShadowMap(int size)
        {
            Size = size;
            DepthShader = LoadShaderFromMemory(DepthVertex, DepthFragment);
            DepthMvp = GetShaderLocation(DepthShader, "mvp");
            Framebuffer = Rlgl.LoadFramebuffer();
            DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Without a working depth target the scene is simply drawn without shadows.
            Ready = IsShaderValid(DepthShader) && Rlgl.FramebufferComplete(Framebuffer);
            Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            if (NativeGl.CanSetTextureParameters)
            {
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.EnableTexture(DepthTexture);
                NativeGl.TextureParameter(CompareMode, CompareRefToTexture);
                NativeGl.TextureParameter(CompareFunc, LessOrEqual);
                Rlgl.DisableTexture();
                Compares = true;
            }
        }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Rlgl.UnloadTexture(DepthTexture);
            UnloadShader(DepthShader);
        }
    }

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

    private void DrawShadowMap(Camera camera)
    {
        lightViewProjection = LightViewProjection(shadowFocus, SunDirection, ShadowExtent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, shadowMap.Size, shadowMap.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableShader(shadowMap.DepthShader.Id);
        DrawCasters(shadowDraws);
        DrawCasters(opaqueDraws);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private void DrawCasters(List<DrawItem> items)
    {
        foreach (var it in items)
        {
            if (!it.Shadow) continue;
            Rlgl.SetUniformMatrix(shadowMap.DepthMvp, Matrix4x4.Transpose(it.Model * lightViewProjection));
            if (!Rlgl.EnableVertexArray(it.Gpu.Mesh.VaoId)) continue;
            bool mirrored = GpuMeshData.Mirrors(it.Model);
            if (mirrored) Rlgl.SetCullFace(1 - ViewMath.CullFace);
            Rlgl.DrawVertexArrayElements(it.Start, it.Count, null);
            if (mirrored) Rlgl.SetCullFace(ViewMath.CullFace);
            Counts.DrawCalls++;
        }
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
