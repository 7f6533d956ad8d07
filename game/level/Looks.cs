using System.Collections.Concurrent;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>The game's materials and bar colours: the one place a look is defined, so each is written once.</summary>
public static class Looks
{
    public static readonly Color GoldColor = new(1f, 0.78f, 0.2f);
    public static readonly Material Gold = new(GoldColor, Textures.Gold) { Emission = 0.12f };
    public static readonly Material Wood = new(Color.FromBytes(150, 104, 62), Textures.Wood);
    public static readonly Material Grass = new(Color.FromBytes(112, 178, 88), Textures.Grass) { TextureScale = 30f };
    public static readonly Material Rock = new(Color.FromBytes(138, 132, 126), Textures.Rock);
    public static readonly Material Leaves = new(Color.FromBytes(70, 150, 70));
    public static readonly Material Glow = new(Color.FromBytes(255, 230, 120, 200), Lit: false) { Emission = 1f };

    // Metal of tools, weapons, helmets and machines.
    public static readonly Material Steel = new(new Color(0.78f, 0.8f, 0.84f), Textures.Metal);
    public static readonly Material DarkSteel = new(new Color(0.42f, 0.44f, 0.48f), Textures.Metal);
    public static readonly Material GoldTrim = new(new Color(0.95f, 0.75f, 0.2f), Textures.Gold);

    // The sand field: its top, its walls and the dug clods.
    public static readonly Material SandTop = new(new Color(0.95f, 0.82f, 0.56f), Textures.Sand);
    public static readonly Material SandWall = new(new Color(0.62f, 0.47f, 0.28f), Textures.SandWall);
    public static readonly Material DirtLook = new(new Color(0.55f, 0.4f, 0.24f), Textures.Sand);

    // Stations: the floor marker where the player stands to pay, and the buildings the openers bring up.
    public static readonly Material Marker = new(Color.FromBytes(255, 206, 84, 215), Lit: false) { Emission = 0.7f };
    public static readonly Material MarkerRim = new(Color.FromBytes(120, 84, 40));
    public static readonly Material PackedEarth = new(Color.FromBytes(132, 100, 66), Textures.Sand);
    public static readonly Material Plaster = new(Color.FromBytes(232, 220, 196));
    /// <summary>The forge's fire, seen through the furnace mouth.</summary>
    public static readonly Material Embers = new(Color.FromBytes(235, 78, 22), Lit: false) { Emission = 1f };
    public static readonly Material Roof = new(Color.FromBytes(176, 72, 52), Textures.Wood);

    // The Inhibitor's crystal: a cold violet glow.
    public static readonly Material Crystal = new(Color.FromBytes(150, 120, 255, 235)) { Emission = 0.45f };

    private static readonly ConcurrentDictionary<Material, Material> shared = new();

    /// <summary>
    /// The one instance of a look equal to <paramref name="material"/>: every copy of a character asks for its
    /// skin and cloth anew, and a part needs no material of its own (materials never change).
    /// </summary>
    public static Material Shared(Material material) => shared.GetOrAdd(material, material);

    public static readonly Color BarBack = new(0.1f, 0.1f, 0.1f, 0.75f);
    public static readonly Color PlayerBar = Color.Green;
    public static readonly Color EnemyBar = Color.Red;
    public static readonly Color WarriorBar = Color.Green;
}
