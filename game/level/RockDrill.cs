using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Game.Level;

/// <summary>
/// A rock drill: the drill machine on a patch of bare rock, a handlebar the worker holds standing beside
/// it facing south, a "0/1" count panel and the rising "+25" indicator above.
/// </summary>
public static class RockDrill
{
    /// <summary>Where the worker stands; it turns to face south (−z) there.</summary>
    public static readonly Vector3 StopPoint = new(1.05f, 0f, 0.45f);

    /// <summary>The machine's base, kept clear by the navigation; the worker's side stays walkable.</summary>
    public static readonly Vector3 Footprint = new(1.3f, 2f, 1.4f);
    public static readonly Vector3 FootprintCenter = new(-0.15f, 0f, 0f);

    public static DrillController Build(LevelContext level, Vector3 at)
    {
        var scene = level.Scene;
        var root = scene.CreateObject("RockDrill", at);
        var t = root.Transform;
        Level.Build.Part(scene, "Bedrock", t, Primitives.Cylinder, Looks.Rock, new Vector3(0.2f, 0.02f, 0), new Vector3(2.4f, 0.04f, 2.2f));
        var machine = scene.CreateObject("DrillMachine", t);
        var animator = Rigs.BuildDrillMachine(machine);
        // The handlebar reaches from the base to in front of the worker's hands.
        var bar = Level.Build.Part(scene, "HandleArm", t, Primitives.Box, Looks.DarkSteel, new Vector3(0.8f, 0.55f, -0.05f), new Vector3(0.55f, 0.08f, 0.08f));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 35);
        Level.Build.Part(scene, "Handle", t, Primitives.Cylinder, Looks.DarkSteel, new Vector3(1.05f, 0.82f, -0.05f), new Vector3(0.06f, 0.6f, 0.06f), new Vector3(0, 0, 90));

        var stop = scene.CreateObject("StopPoint", StopPoint, t).Transform;
        var label = WorkPanels.CountPanel(scene, t, 3f, "0/1");
        var indicator = WorkPanels.RockIndicator(scene, t, 2.4f);
        root.AddComponent(new NavObstacle { Center = FootprintCenter, Size = Footprint });
        return root.AddComponent(new DrillController
        {
            stopPoint = stop,
            minionNumberText = label,
            dirtNumberCanvas = indicator,
            drillAnimator = animator,
        });
    }
}
