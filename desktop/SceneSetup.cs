using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Desktop;

/// <summary>
/// Builds the scene the game starts with: the first level, plus what a window needs to show it when the
/// level does not bring its own (a camera on a rig, and a small title HUD).
/// </summary>
public static class SceneSetup
{
    public static Scene Create(int seed)
    {
        var scene = new Scene(seed) { CatchComponentErrors = true };
        FirstLevel.Build(scene);
        EnsureCamera(scene);
        EnsureHud(scene);
        return scene;
    }

    /// <summary>Adds a camera on a rig that follows the player (or looks over the level's middle) when none exists.</summary>
    public static void EnsureCamera(Scene scene)
    {
        if (scene.FindComponent<Camera>() is not null) return;
        using var batch = scene.Batch();
        var target = scene.FindWithTag("Player")?.Transform;
        if (target is null)
        {
            var focus = scene.CreateObject("Camera Focus", new Vector3(0, 0, 3));
            target = focus.Transform;
        }
        var cam = scene.CreateObject("Main Camera", target.Position + new Vector3(0, 9, -8));
        cam.AddComponent(new Camera());
        var rig = cam.AddComponent(new VirtualCamera());
        rig.SetTargets(target);
    }

    /// <summary>A title and the controls in the corners when the level has no HUD of its own.</summary>
    public static void EnsureHud(Scene scene)
    {
        var canvases = new List<Canvas>();
        scene.FindComponents(canvases);
        foreach (var c in canvases) if (c.Mode == CanvasMode.Screen) return;
        using var batch = scene.Batch();
        var hud = scene.CreateObject("HUD");
        hud.AddComponent(new Canvas { Mode = CanvasMode.Screen });
        var title = scene.CreateObject("Title", hud.Transform);
        title.AddComponent(new Text
        {
            Value = "Digsite", FontSize = 44, Align = TextAlign.Left,
            Anchor = new Vector2(0, 0), Pivot = new Vector2(0, 0), Offset = new Vector2(24, 18), Size = new Vector2(400, 56),
        });
        var hint = scene.CreateObject("Controls", hud.Transform);
        hint.AddComponent(new Text
        {
            Value = "Drag or arrow keys: move    Esc: pause    F3: stats    F11: fullscreen", FontSize = 20,
            Color = new Color(1, 1, 1, 0.9f),
            Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), Offset = new Vector2(0, -14), Size = new Vector2(1000, 30),
        });
    }
}
