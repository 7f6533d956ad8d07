using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>Small builders for bodies made of primitives: every primitive part of the game is made here.</summary>
internal static class Build
{
    /// <summary>A mesh on its own object under <paramref name="parent"/>, at a local position, scale and optional turn.</summary>
    public static SceneObject Part(Scene scene, string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = scene.CreateObject(name, position, parent);
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = Looks.Shared(material) });
        return o;
    }

    /// <summary>A floating health bar: a dark back and a fill that shrinks from the right.</summary>
    public static (Transform holder, Image fill) HealthBar(Scene scene, Transform owner, float height, Color fillColor)
    {
        var holder = scene.CreateObject("HealthCanvas", new Vector3(0, height, 0), owner);
        holder.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, ReferenceSize = new(120, 18) });
        scene.CreateObject("Back", holder.Transform).AddComponent(new Image { Size = new(120, 18), Color = Looks.BarBack, Shape = ImageShape.RoundedRectangle });
        var fill = scene.CreateObject("Fill", holder.Transform).AddComponent(new Image { Size = new(112, 12), Color = fillColor, Shape = ImageShape.RoundedRectangle });
        return (holder.Transform, fill);
    }
}
