using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>The level's palette: one place to keep the first level's colours consistent.</summary>
internal static class Looks
{
    public static readonly Color GoldColor = new(1f, 0.78f, 0.2f);
    public static readonly Material Gold = new(GoldColor, Textures.Gold) { Emission = 0.12f };
    public static readonly Material Wood = new(Color.FromBytes(150, 104, 62), Textures.Wood);
    public static readonly Material Grass = new(Color.FromBytes(112, 178, 88), Textures.Grass) { TextureScale = 30f };
    public static readonly Material Rock = new(Color.FromBytes(138, 132, 126), Textures.Rock);
    public static readonly Material Leaves = new(Color.FromBytes(70, 150, 70));
    public static readonly Material Glow = new(Color.FromBytes(255, 230, 120, 200), Lit: false) { Emission = 1f };

    public static readonly Color BarBack = new(0.1f, 0.1f, 0.1f, 0.75f);
    public static readonly Color PlayerBar = Color.Green;
    public static readonly Color EnemyBar = Color.Red;
}

/// <summary>Small builders for bodies made of primitives.</summary>
internal static class Build
{
    public static SceneObject Part(Scene scene, string name, Transform? parent, Mesh mesh, Material material, System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        var o = scene.CreateObject(name, position, parent);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }

    /// <summary>A floating health bar: a dark back and a fill that shrinks from the right.</summary>
    public static (Transform holder, Image fill) HealthBar(Scene scene, Transform owner, float height, Color fillColor)
    {
        var holder = scene.CreateObject("HealthCanvas", new System.Numerics.Vector3(0, height, 0), owner);
        holder.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, ReferenceSize = new(120, 18) });
        scene.CreateObject("Back", holder.Transform).AddComponent(new Image { Size = new(120, 18), Color = Looks.BarBack, Shape = ImageShape.RoundedRectangle });
        var fill = scene.CreateObject("Fill", holder.Transform).AddComponent(new Image { Size = new(112, 12), Color = fillColor, Shape = ImageShape.RoundedRectangle });
        return (holder.Transform, fill);
    }
}
