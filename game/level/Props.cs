/*
 * Each call places one prop at a ground point, pairing its visible mesh with a collider for
 * physics and an obstacle for navigation.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>Scenery of the first level: trees and crates, each with a static collider.</summary>
internal static class Props
{
    public static void Tree(Scene scene, Vector3 at, float size = 1f)
    {
        var tree = scene.CreateObject("Tree", at);
        Build.Part(scene, "Trunk", tree.Transform, Primitives.Cylinder, Looks.Wood, new Vector3(0, 1f * size, 0), new Vector3(0.45f, 2f, 0.45f) * size);
        Build.Part(scene, "Crown", tree.Transform, Primitives.Sphere, Looks.Leaves, new Vector3(0, 2.6f * size, 0), new Vector3(2.2f, 2f, 2.2f) * size);
        // Covers the trunk, not the crown. Centre and height scale together, so the foot stays
        // put: size 1.5 spans 0 to 3.
        tree.AddComponent(new BoxCollider { Center = new Vector3(0, 1f * size, 0), Size = new Vector3(0.5f, 2f, 0.5f) * size });
        tree.AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Radius = 0.3f * size });
    }

    public static void Crate(Scene scene, Vector3 at, float turn = 0f)
    {
        // Raised by half the crate's height, so its underside rests at the given point.
        var crate = Build.Part(scene, "Crate", null, Primitives.Box, Looks.Wood, at + new Vector3(0, 0.5f, 0), Vector3.One);
        crate.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new NavObstacle());
    }
}
