using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Level;

/// <summary>
/// The upgrade machine: a small kiosk under a striped awning with a trigger volume around it, and a
/// world-space panel above it that grows while the player stands there. The panel holds two buttons, a
/// drill worker on the left and a mine worker on the right, each with its price label "2" as child 0, a
/// caption with what the worker brings in, a badge counting the purchases, and the key that presses it
/// (1 and 2, through <see cref="UpgradeMachineKeys"/>).
/// </summary>
public static class UpgradeKiosk
{
    public static readonly Vector3 TriggerSize = new(4.5f, 2.5f, 4.5f);
    public static readonly Vector3 Footprint = new(1.5f, 2f, 1.1f);
    /// <summary>Above and behind the kiosk, so the camera behind the player sees the panel beside it rather than over it.</summary>
    public static readonly Vector3 PanelPosition = new(0.4f, 3.4f, 2.4f);

    // Deep enough for white text: slate for the rock side, amber for the gold side.
    public static readonly Color DrillColor = new(0.38f, 0.47f, 0.6f);
    public static readonly Color MineColor = new(0.85f, 0.58f, 0.1f);

    public static UpgradeMachine Build(LevelContext level, Vector3 at)
    {
        var scene = level.Scene;
        var root = scene.CreateObject("UpgradeMachine", at);
        var t = root.Transform;
        Booth(scene, t);
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, TriggerSize.Y * 0.5f, 0), Size = TriggerSize });
        root.AddComponent(new NavObstacle { Size = Footprint });

        var panel = scene.CreateObject("UpgradePanel", PanelPosition, t);
        panel.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.011f, ReferenceSize = new(420, 230) });
        // Shrunk away until the player comes near.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.AddComponent(new Image { Size = new(420, 230), Shape = ImageShape.RoundedRectangle, Color = new Color(0.08f, 0.08f, 0.1f, 0.82f) });
        scene.CreateObject("Title", panel.Transform).AddComponent(new Text
        {
            Value = "WORKERS", FontSize = 30f, Color = Color.White,
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Offset = new(0, 8), Size = new(300, 36),
        });
        var drillSide = Side(scene, panel.Transform, "DrillWorkerButton", -102f, "Drill", Hud.RockIcon, Looks.Rock.Color, DrillColor, out var drillCount);
        var mineSide = Side(scene, panel.Transform, "MineWorkerButton", 102f, "Mine", Hud.GoldIcon, Looks.GoldColor, MineColor, out var mineCount);

        var machine = root.AddComponent(new UpgradeMachine
        {
            upgradePanel = panel,
            playerCapacityButton = drillSide,
            playerCapacityText = drillCount,
            playerSpeedButton = mineSide,
            playerSpeedText = mineCount,
        });
        drillSide.GetComponent<Button>()!.Bind(machine, Methods.DrillMinionButton);
        mineSide.GetComponent<Button>()!.Bind(machine, Methods.MinerMinionButton);
        KeyCap(scene, drillSide.Transform, "1");
        KeyCap(scene, mineSide.Transform, "2");
        root.AddComponent(new UpgradeMachineKeys { machine = machine });
        return machine;
    }

    /// <summary>One side of the panel: the button with the price label as its first child, a caption and the purchase badge.</summary>
    private static SceneObject Side(Scene scene, Transform panel, string name, float x, string caption, IconShape icon, Color iconColor, Color face, out Text counter)
    {
        var side = scene.CreateObject(name, panel);
        side.AddComponent(new Button
        {
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Offset = new(x, -14), Size = new(188, 166),
            NormalColor = face, HoverColor = Color.Lerp(face, Color.White, 0.35f), PressedColor = Color.Lerp(face, Color.Black, 0.25f),
            DisabledColor = new Color(0.52f, 0.52f, 0.54f),
        });
        side.AddComponent(new Image { Shape = ImageShape.RoundedRectangle });
        // The price and its dark pill share one object, the button's first child; the coin sits on the pill.
        var price = scene.CreateObject("Price", side.Transform);
        price.AddComponent(new Image
        {
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Offset = new(0, -12), Size = new(166, 50), Shape = ImageShape.RoundedRectangle, Color = WorkPanels.PanelBack,
        });
        price.AddComponent(new Text { Value = UpgradeMachine.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 34f, Color = Color.White });
        scene.CreateObject("PriceIcon", side.Transform).AddComponent(new Image
        {
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Offset = new(-62, -19), Size = new(36, 36), Shape = ImageShape.Circle, Icon = Hud.GoldIcon, Color = Looks.GoldColor,
        });
        scene.CreateObject("Icon", side.Transform).AddComponent(new Image
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Offset = new(-44, 22), Size = new(50, 50), Shape = ImageShape.Circle, Icon = icon, Color = iconColor,
        });
        scene.CreateObject("Caption", side.Transform).AddComponent(new Text
        {
            Value = caption, FontSize = 34f, Color = Color.White,
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Offset = new(22, 26), Size = new(110, 44),
        });
        var badge = scene.CreateObject("Bought", side.Transform);
        badge.AddComponent(new Image
        {
            Anchor = new(1, 0), Pivot = new(0.5f, 0.5f), Offset = new(-12, 12), Size = new(44, 44), Shape = ImageShape.Circle, Color = new Color(0.2f, 0.55f, 0.95f),
        });
        counter = scene.CreateObject("Count", badge.Transform).AddComponent(new Text { Value = "0", FontSize = 26f, Color = Color.White, Size = new(44, 40) });
        return side;
    }

    /// <summary>The key that presses a button, as a small light key top in the button's upper left corner.</summary>
    private static void KeyCap(Scene scene, Transform side, string key)
    {
        var cap = scene.CreateObject("Key", side);
        cap.AddComponent(new Image
        {
            Anchor = new(0, 0), Pivot = new(0.5f, 0.5f), Offset = new(8, 8), Size = new(34, 34), Shape = ImageShape.RoundedRectangle,
            Color = new Color(0.95f, 0.95f, 0.92f),
        });
        cap.AddComponent(new Text { Value = key, FontSize = 24f, Color = new Color(0.16f, 0.18f, 0.22f), Outline = false, Size = new(34, 34) });
    }

    private static void Booth(Scene scene, Transform t)
    {
        var paint = new Material(new Color(0.25f, 0.45f, 0.75f));
        var stripe = new Material(new Color(0.95f, 0.95f, 0.92f));
        var awning = new Material(new Color(0.85f, 0.25f, 0.2f));
        Level.Build.Part(scene, "Base", t, Primitives.Box, Looks.DarkSteel, new Vector3(0, 0.08f, 0), new Vector3(1.6f, 0.16f, 1.2f));
        Level.Build.Part(scene, "Counter", t, Primitives.Box, paint, new Vector3(0, 0.6f, 0), new Vector3(1.4f, 0.9f, 1.0f));
        Level.Build.Part(scene, "CounterTop", t, Primitives.Box, Looks.Wood, new Vector3(0, 1.08f, -0.05f), new Vector3(1.55f, 0.07f, 1.15f));
        Level.Build.Part(scene, "Screen", t, Primitives.Box, Looks.Glow, new Vector3(0, 1.4f, -0.2f), new Vector3(0.8f, 0.5f, 0.06f), new Vector3(15, 0, 0));
        Level.Build.Part(scene, "Post.L", t, Primitives.Box, Looks.Wood, new Vector3(-0.7f, 1.2f, 0.45f), new Vector3(0.09f, 2.4f, 0.09f));
        Level.Build.Part(scene, "Post.R", t, Primitives.Box, Looks.Wood, new Vector3(0.7f, 1.2f, 0.45f), new Vector3(0.09f, 2.4f, 0.09f));
        for (int i = 0; i < 4; i++)
            Level.Build.Part(scene, "Awning" + i, t, Primitives.Box, i % 2 == 0 ? awning : stripe,
                new Vector3(-0.6f + i * 0.4f, 2.35f, 0.05f), new Vector3(0.4f, 0.08f, 1.2f), new Vector3(-12, 0, 0));
        Level.Build.Part(scene, "Coin", t, Primitives.Cylinder, Looks.Gold, new Vector3(0, 1.42f, -0.25f), new Vector3(0.3f, 0.05f, 0.3f), new Vector3(-75, 0, 0));
    }
}
