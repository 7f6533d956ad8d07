using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Game.Level;

/// <summary>
/// A gold mine: a rock mound with a timbered shaft in its south face, three work places in front of it,
/// the stop point the workers walk to, three gold slots on pallets along its east side and a "0/3" count
/// panel above. Gold pieces jump out of the mound into the slots.
/// </summary>
public static class GoldMine
{
    public static readonly Vector3 StopPoint = new(0f, 0f, -3.1f);
    public static readonly Vector3[] WorkPoints = [new(-1.3f, 0f, -1.75f), new(0f, 0f, -2.05f), new(1.3f, 0f, -1.75f)];
    public static readonly Vector3[] Slots = [new(2.95f, 0f, -1.3f), new(2.95f, 0f, -0.3f), new(2.95f, 0f, 0.7f)];

    /// <summary>The mound's footprint, kept clear by the navigation.</summary>
    public static readonly Vector3 Footprint = new(4.4f, 2f, 3.4f);

    public static MineController Build(LevelContext level, Vector3 at)
    {
        var scene = level.Scene;
        var root = scene.CreateObject("GoldMine", at);
        var t = root.Transform;
        Mound(scene, t);

        var stop = scene.CreateObject("StopPoint", StopPoint, t).Transform;
        var work = new Transform[WorkPoints.Length];
        for (int i = 0; i < work.Length; i++) work[i] = scene.CreateObject("WorkPoint" + (i + 1), WorkPoints[i], t).Transform;

        var slotsObject = scene.CreateObject("GoldPoints", t);
        var points = new SceneObject[Slots.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // The pallet is the slot's neighbour, not its child: a slot is free while it has no child.
            Level.Build.Part(scene, "Pallet", slotsObject.Transform, Primitives.Box, Looks.Wood, Slots[i] + new Vector3(0, 0.04f, 0), new Vector3(0.7f, 0.08f, 0.95f));
            points[i] = scene.CreateObject("Slot" + (i + 1), Slots[i] + new Vector3(0, 0.08f, 0), slotsObject.Transform);
        }

        var label = WorkPanels.CountPanel(scene, t, 3.7f, "0/3");
        root.AddComponent(new NavObstacle { Center = new Vector3(0, 0, 0.5f), Size = Footprint });
        return root.AddComponent(new MineController
        {
            goldObject = level.Templates.GoldPiece,
            goldPoints = slotsObject.AddComponent(new GoldPoints { points = points }),
            stopPoint = stop,
            workPoints = work,
            minionNumberText = label,
        });
    }

    private static void Mound(Scene scene, Transform t)
    {
        var rock = Looks.Rock;
        var dark = new Material(new Color(0.12f, 0.1f, 0.09f));
        Level.Build.Part(scene, "Mound", t, Primitives.Sphere, rock, new Vector3(0, 0.9f, 0.6f), new Vector3(4.2f, 2.6f, 3.2f));
        Level.Build.Part(scene, "Shoulder.L", t, Primitives.Sphere, rock, new Vector3(-1.6f, 0.5f, 0.1f), new Vector3(1.6f, 1.2f, 1.5f));
        Level.Build.Part(scene, "Shoulder.R", t, Primitives.Sphere, rock, new Vector3(1.5f, 0.45f, 0.3f), new Vector3(1.4f, 1f, 1.4f));
        Level.Build.Part(scene, "Shaft", t, Primitives.Box, dark, new Vector3(0, 0.75f, -0.78f), new Vector3(1.1f, 1.5f, 0.2f));
        Level.Build.Part(scene, "Post.L", t, Primitives.Box, Looks.Wood, new Vector3(-0.62f, 0.8f, -0.9f), new Vector3(0.16f, 1.6f, 0.16f));
        Level.Build.Part(scene, "Post.R", t, Primitives.Box, Looks.Wood, new Vector3(0.62f, 0.8f, -0.9f), new Vector3(0.16f, 1.6f, 0.16f));
        Level.Build.Part(scene, "Lintel", t, Primitives.Box, Looks.Wood, new Vector3(0, 1.62f, -0.9f), new Vector3(1.5f, 0.18f, 0.2f));
        Level.Build.Part(scene, "Vein.A", t, Primitives.Box, Looks.Gold, new Vector3(-1.2f, 1.15f, -0.5f), new Vector3(0.3f, 0.16f, 0.12f), new Vector3(0, 20, 25));
        Level.Build.Part(scene, "Vein.B", t, Primitives.Box, Looks.Gold, new Vector3(1.15f, 1.3f, -0.45f), new Vector3(0.24f, 0.14f, 0.12f), new Vector3(0, -25, -15));
        Level.Build.Part(scene, "Vein.C", t, Primitives.Box, Looks.Gold, new Vector3(0.3f, 2.05f, -0.1f), new Vector3(0.26f, 0.12f, 0.14f), new Vector3(10, 40, 0));
    }
}
