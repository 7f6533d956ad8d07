using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.UI;

/// <summary>
/// Hands the pointer of the scene's input model to the UI, for runs where nobody moves a mouse: headless runs
/// and games played by an input driver. Call it before each frame, like the window's own pointer handling;
/// a press and a release on one button click it. While the button is up and was up, nothing can click, so
/// the layout is skipped.
/// </summary>
public sealed class ScenePointer
{
    private readonly UIRenderer ui;
    private bool wasHeld;

    public ScenePointer(UIRenderer ui, Vector2 window)
    {
        this.ui = ui;
        Window = window;
    }

    /// <summary>The window size the UI is laid out for; a bot aims at the same size.</summary>
    public Vector2 Window { get; set; }

    public void Update(Scene scene)
    {
        var input = scene.Input;
        bool held = input.MouseButtonHeld(MouseButton.Left);
        if (!held && !wasHeld) return;
        wasHeld = held;
        ui.Layout(scene, Camera.Main(scene), Window);
        ui.Pointer.Update(ui.Items, input.PointerPosition, held);
    }
}
