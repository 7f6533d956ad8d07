using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>
/// A clod of sand: the root keeps unit scale (the tool throws it at 2.5 times, the flight shrinks it
/// back to 1) and carries a trigger that stays off until the piece lands.
/// </summary>
public static class DirtTemplate
{
    public static Template Create() => new("Dirt", root =>
    {
        var clod = root.Scene.CreateObject("Clod", root.Transform);
        clod.Transform.LocalScale = new Vector3(0.16f, 0.13f, 0.16f);
        clod.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere, Material = Looks.DirtLook });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.12f }).Enabled = false;
        root.AddComponent<Dirt>();
    });
}
