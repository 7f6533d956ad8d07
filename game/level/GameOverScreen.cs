using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Game.Level;

/// <summary>
/// The game-over panel on a screen canvas of its own above the HUD: the game dimmed behind it, "You were
/// defeated", and the Restart and Quit buttons, off until the player has fallen. The buttons answer the
/// menu keys too, Restart focused first, so Enter restarts.
/// </summary>
public static class GameOverScreen
{
    public const int SortOrder = 30;

    public static GameOver Build(LevelContext level)
    {
        var scene = level.Scene;
        var root = scene.CreateObject("GameOverScreen");
        root.AddComponent(new Canvas { Mode = CanvasMode.Screen, ReferenceSize = new(1280, 720), SortOrder = SortOrder });
        var panel = scene.CreateObject("GameOverPanel", root.Transform);
        // Larger than any window, so the dimming covers it whatever its shape.
        panel.AddComponent(new Image { Size = new(8000f, 8000f), Color = new Color(0.03f, 0.03f, 0.06f, 0.6f), BlocksPointer = true });
        scene.CreateObject("Title", panel.Transform).AddComponent(new Text
        {
            Value = GameOver.Title,
            FontSize = 72f,
            Color = new Color(1f, 0.86f, 0.8f),
            Offset = new Vector2(0f, -120f),
            Size = new Vector2(1000f, 96f),
        });
        var gameOver = root.AddComponent(new GameOver
        {
            playerHealth = level.Player.GetComponent<Health>(),
            panel = panel,
        });
        var keys = panel.AddComponent<ButtonPanel>();
        keys.Buttons.Add(Button(scene, panel.Transform, "RestartButton", "Restart (Enter)", 10f, gameOver, Methods.Restart));
        keys.Buttons.Add(Button(scene, panel.Transform, "QuitButton", "Quit", 100f, gameOver, Methods.Quit));
        return gameOver;
    }

    private static Button Button(Scene scene, Transform panel, string name, string label, float y, GameOver target, string method)
    {
        var face = new Color(0.94f, 0.94f, 0.94f);
        var button = scene.CreateObject(name, panel);
        var b = button.AddComponent(new Button
        {
            Offset = new Vector2(0f, y), Size = new Vector2(320f, 70f),
            NormalColor = face, HoverColor = new Color(1f, 0.96f, 0.78f), PressedColor = new Color(0.78f, 0.75f, 0.6f),
        });
        b.Bind(target, method);
        button.AddComponent(new Image { Shape = ImageShape.RoundedRectangle });
        scene.CreateObject("Label", button.Transform).AddComponent(new Text
        {
            Value = label, FontSize = 34f, Color = new Color(0.16f, 0.17f, 0.22f), Outline = false, Size = new Vector2(310f, 60f),
        });
        return b;
    }
}
