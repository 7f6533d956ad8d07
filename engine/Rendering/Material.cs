namespace Digsite.Engine;

/// <summary>Textures the renderer generates at start; scene data names them instead of loading files.</summary>
public enum TextureKind { None, Sand, SandWall, Grass, Rock, Wood, Metal, Gold, Checker }

/// <summary>How a surface looks: a colour, an optional generated texture, and whether light falls on it.</summary>
public sealed record Material(Color Color, TextureKind Texture = TextureKind.None, bool Lit = true)
{
    /// <summary>Repeats of the texture per unit of texture coordinate.</summary>
    public float TextureScale { get; init; } = 1f;

    /// <summary>Self-lit brightness added after lighting, for glowing effects.</summary>
    public float Emission { get; init; }
}
