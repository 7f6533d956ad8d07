using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>Builds the first playable level into a scene.</summary>
public static class FirstLevel
{
    public static void Build(Scene scene)
    {
        using var batch = scene.Batch();
        scene.SkyColor = new Color(0.62f, 0.8f, 0.96f);

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(new Color(0.45f, 0.7f, 0.35f), TextureKind.Grass) { TextureScale = 30 } });

        var crate = scene.CreateObject("Crate", new Vector3(2, 0.5f, 4));
        crate.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.7f, 0.5f, 0.3f), TextureKind.Wood) });
    }
}
