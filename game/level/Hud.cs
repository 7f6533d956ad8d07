using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Level;

/// <summary>The HUD: two rounded panels along the top left of the screen with the rock and gold balances and their icons.</summary>
public static class Hud
{
    private const float Lit = 0.45f, Shaded = -0.35f;

    /// <summary>A rough stone: its body, a shaded right side and a lit facet on top.</summary>
    public static readonly IconShape RockIcon = new("Rock",
        new IconFacet(0f, new(0.10f, 0.70f), new(0.22f, 0.36f), new(0.48f, 0.16f), new(0.78f, 0.26f), new(0.92f, 0.58f), new(0.80f, 0.84f), new(0.30f, 0.88f)),
        new IconFacet(Shaded, new(0.62f, 0.40f), new(0.78f, 0.26f), new(0.92f, 0.58f), new(0.80f, 0.84f), new(0.58f, 0.70f)),
        new IconFacet(Lit, new(0.22f, 0.36f), new(0.48f, 0.16f), new(0.62f, 0.40f), new(0.34f, 0.52f)));

    /// <summary>An ingot: its body, a lit top face and a shaded end.</summary>
    public static readonly IconShape GoldIcon = new("Gold",
        new IconFacet(0f, new(0.08f, 0.78f), new(0.92f, 0.78f), new(0.76f, 0.30f), new(0.24f, 0.30f)),
        new IconFacet(Lit, new(0.24f, 0.30f), new(0.76f, 0.30f), new(0.70f, 0.44f), new(0.30f, 0.44f)),
        new IconFacet(Shaded, new(0.70f, 0.44f), new(0.76f, 0.30f), new(0.92f, 0.78f), new(0.80f, 0.78f)));

    public static CanvasManager Create(Scene scene)
    {
        var root = scene.CreateObject("HUD");
        root.AddComponent(new Canvas { Mode = CanvasMode.Screen, ReferenceSize = new(1280, 720), SortOrder = 10 });
        var rock = Panel(scene, root.Transform, "RockPanel", 20f, RockIcon, Looks.Rock.Color);
        var gold = Panel(scene, root.Transform, "GoldPanel", 240f, GoldIcon, Looks.GoldColor);
        Controls(scene, root.Transform);
        return root.AddComponent(new CanvasManager { rockBalanceText = rock, goldBalanceText = gold });
    }

    /// <summary>The pickaxe digs every step; A and S only show and hide it, and the line says just that.</summary>
    public const string ControlsLine = "Drag or arrow keys: move    A / S: show / hide pickaxe    Esc: pause    F3: stats    F11: fullscreen";

    /// <summary>The keys, in one quiet line along the bottom, so a new player needs no manual.</summary>
    private static void Controls(Scene scene, Transform root) =>
        scene.CreateObject("Controls", root).AddComponent(new Text
        {
            Value = ControlsLine,
            FontSize = 20f,
            Color = new Color(1f, 1f, 1f, 0.85f),
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Offset = new Vector2(0f, -14f),
            Size = new Vector2(1200f, 30f),
        });

    private static Text Panel(Scene scene, Transform root, string name, float x, IconShape icon, Color iconColor)
    {
        var panel = scene.CreateObject(name, root).AddComponent(new Image
        {
            Anchor = new Vector2(0f, 0f),
            Pivot = new Vector2(0f, 0f),
            Offset = new Vector2(x, 16f),
            Size = new Vector2(200f, 68f),
            Shape = ImageShape.RoundedRectangle,
            Color = new Color(0f, 0f, 0f, 0.45f),
        });
        scene.CreateObject(name + "Icon", panel.Transform).AddComponent(new Image
        {
            Anchor = new Vector2(0f, 0.5f),
            Pivot = new Vector2(0f, 0.5f),
            Offset = new Vector2(12f, 0f),
            Size = new Vector2(44f, 44f),
            Shape = ImageShape.Circle,
            Icon = icon,
            Color = iconColor,
        });
        return scene.CreateObject(name + "Text", panel.Transform).AddComponent(new Text
        {
            Anchor = new Vector2(0f, 0.5f),
            Pivot = new Vector2(0f, 0.5f),
            Offset = new Vector2(70f, 0f),
            Size = new Vector2(120f, 56f),
            FontSize = 46f,
            Align = TextAlign.Left,
            Color = Color.White,
            Value = "0",
        });
    }
}
