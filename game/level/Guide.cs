using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;
using Digsite.Game.Stations;

namespace Digsite.Game.Level;

/// <summary>
/// The way through a first game, as the guide's arrow points it: open the gold mine once the rock is
/// there, buy a worker at the kiosk with gold on the back, open the forge, fill the Inhibitor to its
/// second level, and forge warriors before the first wave. Each goal waits until the player can act on it.
/// </summary>
public static class Guide
{
    /// <summary>Warriors to have in the formation before the first wave: a wave brings five to seven.</summary>
    public const int WarriorsBeforeWave = 5;

    /// <summary>Rock worth carrying to the Inhibitor.</summary>
    public const int InhibitorRock = 100;

    public static GoalGuide Build(LevelContext level)
    {
        var scene = level.Scene;
        var root = scene.CreateObject("GoalGuide");
        var (arrow, label) = Arrow(scene, root.Transform);
        var guide = root.AddComponent(new GoalGuide { player = level.Player.Transform, arrow = arrow, label = label });

        var gm = level.Manager;
        var player = level.Player;
        var kiosk = level.Kiosk!;
        var inhibitor = level.Inhibitor!;
        var forge = level.Forge!;
        var spawner = level.Spawner!;
        guide.goals.Add(OpenerGoal("Gold mine", level.MineOpener!, gm));
        guide.goals.Add(new GuideGoal("Workers", () => kiosk.Transform,
            done: () => kiosk.rockClick + kiosk.mineClick > 0,
            ready: () => gm.goldBalance >= UpgradeMachine.Price));
        guide.goals.Add(OpenerGoal("Forge", level.ForgeOpener!, gm));
        guide.goals.Add(new GuideGoal("Inhibitor", () => inhibitor.Transform,
            done: () => inhibitor.currentLevel >= 2,
            ready: () => gm.rockBalance >= InhibitorRock));
        guide.goals.Add(new GuideGoal("Forge warriors", () => forge.Transform,
            done: () => player.myWarriors.Count >= WarriorsBeforeWave || spawner.wavesStarted > 0,
            ready: () => forge.SceneObject.ActiveInHierarchy && CarriedGold.Any(player)));
        return guide;
    }

    /// <summary>An opener's pad, ready once the rock for what is left of its price is there, done once it has opened.</summary>
    private static GuideGoal OpenerGoal(string name, ConstructionOpener opener, Core.GameManager gm)
    {
        var pad = opener.Transform.GetChild(0);
        return new GuideGoal(name, () => pad,
            done: () => opener.IsDestroyed || opener.price <= 0,
            ready: () => gm.rockBalance >= opener.price);
    }

    /// <summary>A glowing arrow flat on the ground pointing along +z, with a name board over it.</summary>
    private static (Transform arrow, Text label) Arrow(Scene scene, Transform root)
    {
        var arrow = scene.CreateObject("GuideArrow", root);
        Level.Build.Part(scene, "Shaft", arrow.Transform, Primitives.Box, Looks.Marker, new Vector3(0f, 0f, -0.25f), new Vector3(0.28f, 0.06f, 0.8f));
        Level.Build.Part(scene, "Head", arrow.Transform, Primitives.Cone, Looks.Marker, new Vector3(0f, 0f, 0.35f), new Vector3(0.7f, 0.5f, 0.12f), new Vector3(90f, 0f, 0f));
        var board = scene.CreateObject("GuideLabel", new Vector3(0f, 1f, 0f), arrow.Transform);
        board.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.012f, ReferenceSize = new(300, 56) });
        var label = scene.CreateObject("Text", board.Transform).AddComponent(new Text
        {
            Value = "", FontSize = 44f, Size = new(300, 56), Color = Color.FromBytes(255, 226, 130),
        });
        return (arrow.Transform, label);
    }
}
