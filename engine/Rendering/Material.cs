namespace Digsite.Engine;

/// <summary>How a surface looks: a colour, an optional generated texture, and whether light falls on it.</summary>
public sealed record Material(Color Color, TextureDescription? Texture = null, bool Lit = true)
{
    /// <summary>Repeats of the texture per unit of texture coordinate.</summary>
    public float TextureScale { get; init; } = 1f;

    /// <summary>Self-lit brightness added after lighting, for glowing effects.</summary>
    public float Emission { get; init; }
}
