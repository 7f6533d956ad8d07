using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// The scene's one shader: a directional sun, sky-to-ground ambient, distance fog, and a material colour
/// that multiplies the texture and the vertex colour. Unlit materials skip the sun and ambient.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Software GL pays per pixel for every input a fragment reads and every operation on it, and the ground
    // fills the screen: the light, which varies slowly across a triangle, is worked out per vertex, and the
    // fog's distance comes from the pixel's own depth rather than from an interpolated position.
    // Flat-shaded meshes (the rocks) keep a corner of their own per triangle: sharing corners and reading the
    // face's light from the provoking vertex through `flat` varyings was tried, and under llvmpipe the flat
    // qualifier made every draw's vertex work about four times dearer, while sharing saved a fifth of the rocks'.
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float lit;
        uniform float emission;
        out vec2 fragTexCoord;
        // The colour the pixel gets in the sun's shade (ambient and emission), alpha included.
        out vec4 fragShade;
        #ifdef SHADOWS
        // What the sun adds where it reaches.
        out vec3 fragSun;
        uniform mat4 lightViewProjection;
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * uvScale;
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            float len = length(normal);
            vec3 n = len > 1e-6 ? normal / len : vec3(0.0, 1.0, 0.0);
            vec4 base = vertexColor * colDiffuse;
            float facing = clamp(dot(n, sunDirection), 0.0, 1.0);
            vec3 ambient = lit > 0.5 ? mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) : vec3(1.0);
            vec3 sun = lit > 0.5 ? sunColor * facing : vec3(0.0);
        #ifdef SHADOWS
            fragShade = vec4(base.rgb * (ambient + emission), base.a);
            fragSun = base.rgb * sun;
            // The sun's projection is orthographic, so its map coordinates are linear across a triangle.
            fragLight = (lightViewProjection * world).xyz * 0.5 + 0.5;
            // Steeper surfaces need a larger bias to keep from shadowing themselves.
            fragLight.z -= mix(0.0025, 0.0006, facing);
        #else
            fragShade = vec4(base.rgb * (ambient + emission + sun), base.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragShade;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        // The window's centre in pixels and, per pixel off it, the slope of the view ray (x, y).
        uniform vec4 fogRay;
        out vec4 finalColor;

        #ifdef SHADOWS
        in vec3 fragSun;
        in vec3 fragLight;
        #ifdef COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;

        float SunVisibility()
        {
            vec3 p = fragLight;
        #ifdef COMPARE
            // One filtered comparison weighs the four nearest texels of the map: the soft edge in one fetch.
            float lit = texture(shadowMap, p);
        #else
            float lit = 0.0;
            lit += p.z > texture(shadowMap, p.xy + vec2(-0.75, -0.75) * shadowTexel).r ? 0.0 : 0.25;
            lit += p.z > texture(shadowMap, p.xy + vec2( 0.75, -0.75) * shadowTexel).r ? 0.0 : 0.25;
            lit += p.z > texture(shadowMap, p.xy + vec2(-0.75,  0.75) * shadowTexel).r ? 0.0 : 0.25;
            lit += p.z > texture(shadowMap, p.xy + vec2( 0.75,  0.75) * shadowTexel).r ? 0.0 : 0.25;
        #endif
            // Fade out toward the edge of the shadowed area instead of ending in a line; outside it and past
            // its far end the sun reaches.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0) * step(p.z, 1.0);
            return mix(1.0, lit, fade);
        }
        #endif

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
        #ifdef SHADOWS
            vec3 color = tex.rgb * (fragShade.rgb + fragSun * SunVisibility());
        #else
            vec3 color = tex.rgb * fragShade.rgb;
        #endif
        #ifdef FOG
            // The distance to the eye: the depth along the view (1 / w) stretched along the pixel's ray.
            vec2 slope = (gl_FragCoord.xy - fogRay.xy) * fogRay.zw;
            float distance = sqrt(1.0 + dot(slope, slope)) / gl_FragCoord.w;
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * fog), tex.a * fragShade.a);
        #else
            finalColor = vec4(color, tex.a * fragShade.a);
        #endif
        }
        """;

    public Shader Shader { get; }
    public readonly int Mvp, Model, NormalMatrix, ColDiffuse, UvScale, SunDirection, SunColor, SkyAmbient, GroundAmbient,
        Lit, Emission, FogColor, FogRange, FogRay, Texture0, ShadowMapSampler, LightViewProjection, ShadowTexel;

    /// <summary>True for the variant that reads the sun's shadow map.</summary>
    public bool Shadows { get; }

    /// <summary>True for the variant that blends in the fog.</summary>
    public bool Fog { get; }

    /// <param name="shadows">
    /// Builds the variant with the shadow lookup. Software GL runs both sides of a branch on a uniform, so a
    /// switch inside one shader would cost the lookup on every pixel even with shadows off.
    /// </param>
    /// <param name="compare">The shadow map compares in the sampler (a filtered depth comparison).</param>
    /// <param name="fog">
    /// Builds the variant with distance fog. The one without draws frames whose every pixel is nearer than where the
    /// fog starts (the usual view from above), where the fog would add nothing: it costs about a tenth of the
    /// rasteriser's shading.
    /// </param>
    public LitShader(bool shadows, bool compare = false, bool fog = true)
    {
        Shadows = shadows;
        Fog = fog;
        string head = "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + (shadows && compare ? "#define COMPARE\n" : "")
            + (fog ? "#define FOG\n" : "");
        Shader = LoadShaderFromMemory(head + Vertex, head + Fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile; the OpenGL driver lacks GLSL 3.30.");
        Mvp = Loc("mvp"); Model = Loc("matModel"); NormalMatrix = Loc("matNormal"); ColDiffuse = Loc("colDiffuse");
        UvScale = Loc("uvScale"); SunDirection = Loc("sunDirection"); SunColor = Loc("sunColor");
        SkyAmbient = Loc("skyAmbient"); GroundAmbient = Loc("groundAmbient"); Lit = Loc("lit"); Emission = Loc("emission");
        FogRay = Loc("fogRay"); FogColor = Loc("fogColor"); FogRange = Loc("fogRange"); Texture0 = Loc("texture0");
        ShadowMapSampler = Loc("shadowMap"); LightViewProjection = Loc("lightViewProjection"); ShadowTexel = Loc("shadowTexel");
    }

    private int Loc(string name) => GetShaderLocation(Shader, name);

    public void Set(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    public void Set(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    public void Set(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    public void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    public void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>Sets a matrix given in System.Numerics row-vector form (GL wants the transpose).</summary>
    public void Set(int loc, in Matrix4x4 rowVectorForm) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorForm));

    public void Dispose() => UnloadShader(Shader);
}
