using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop.UI;

/// <summary>Where the UI's shapes and glyphs put their quads: gathered for one draw a texture (<see cref="QuadBuffer"/>), or raylib's batch at once.</summary>
internal interface IQuadSink
{
    /// <summary>Starts a shape or a text: its texture, colour and (for shapes) the texture coordinate of every vertex.</summary>
    void Begin(uint texture, RColor tint, float u = 0f, float v = 0f);

    /// <summary>A quad's corners in raylib's order (top-left, bottom-left, bottom-right, top-right for a rectangle).</summary>
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d);

    /// <summary>A textured rectangle: the corners at (x0, y0)–(x1, y1) sampling (u0, v0)–(u1, v1), as raylib's <c>DrawTexturePro</c> lays them.</summary>
    void Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1);

    /// <summary>Ends what <see cref="Begin"/> started.</summary>
    void End();

    /// <summary>Called before drawing with raylib's own functions, so what was put here before stays under it.</summary>
    void BeforeRaylib();
}

/// <summary>Quads straight into raylib's batch, in order with whatever else is drawn through raylib: for the overlays.</summary>
internal sealed class RaylibQuads : IQuadSink
{
    public static readonly RaylibQuads Instance = new();
    private float u, v;

    public void Begin(uint texture, RColor tint, float u0 = 0f, float v0 = 0f)
    {
        (u, v) = (u0, v0);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u, v);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    public void Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void BeforeRaylib() { }
}
