using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>World-space signs of the work places: the worker count over a mine or drill, and the drill's rising "+25".</summary>
internal static class WorkPanels
{
    public static readonly Color PanelBack = new(0.08f, 0.08f, 0.1f, 0.6f);

    /// <summary>
    /// A small rounded panel with a worker count label, floating at <paramref name="height"/> over
    /// <paramref name="owner"/>. The label's parent is the panel, which the place hides once it is full.
    /// </summary>
    public static Text CountPanel(Scene scene, Transform owner, float height, string text)
    {
        var canvas = scene.CreateObject("CountCanvas", new Vector3(0, height, 0), owner);
        canvas.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.012f, ReferenceSize = new(150, 56) });
        var panel = scene.CreateObject("CountPanel", canvas.Transform);
        panel.AddComponent(new Image { Size = new(150, 56), Shape = ImageShape.RoundedRectangle, Color = PanelBack });
        scene.CreateObject("WorkerIcon", panel.Transform).AddComponent(new Image
        {
            Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Offset = new(10, 0), Size = new(36, 36),
            Shape = ImageShape.Circle, Color = Characters.WorkerLook.Shirt,
        });
        return scene.CreateObject("Count", panel.Transform).AddComponent(new Text
        {
            Value = text, FontSize = 38f, Color = Color.White,
            Anchor = new(1, 0.5f), Pivot = new(1, 0.5f), Offset = new(-12, 0), Size = new(96, 50),
        });
    }

    /// <summary>
    /// The drill's indicator: "+25" beside a rock icon, hidden until a production shows it. Its holder is
    /// scaled to a hundredth, so the indicator's rise to local height 250 lifts it 2.5 units.
    /// </summary>
    public static Transform RockIndicator(Scene scene, Transform owner, float height)
    {
        var holder = scene.CreateObject("IndicatorHolder", new Vector3(0, height, 0), owner);
        holder.Transform.LocalScale = new Vector3(0.01f);
        var indicator = scene.CreateObject("DirtNumberCanvas", holder.Transform);
        indicator.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 1.05f, ReferenceSize = new(150, 60) });
        scene.CreateObject("RockIcon", indicator.Transform).AddComponent(new Image
        {
            Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Offset = new(4, 0), Size = new(48, 48),
            Shape = ImageShape.Circle, Icon = Hud.RockIcon, Color = Looks.Rock.Color,
        });
        scene.CreateObject("Amount", indicator.Transform).AddComponent(new Text
        {
            Value = "+25", FontSize = 44f, Color = Color.White,
            Anchor = new(1, 0.5f), Pivot = new(1, 0.5f), Offset = new(-4, 0), Size = new(96, 56),
        });
        indicator.SetActive(false);
        return indicator.Transform;
    }
}
