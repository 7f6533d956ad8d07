using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;

namespace Digsite.Game.Level;

/// <summary>
/// The first-time hint on the HUD, above the controls line: the loop in three lines, each gone once the
/// player has done it. Bottom centre, where it covers neither the balances nor the signs in the corners.
/// </summary>
public static class LoopHintPanel
{
    public const string DigText = "Dig: walk into the sand";
    public const string CarryText = "Carry: walk into clods and gold";
    public const string PayText = "Pay: stand on a station's pad";

    private const float LineHeight = 36f, Padding = 14f;

    public static LoopHint Build(LevelContext level)
    {
        var scene = level.Scene;
        var panel = scene.CreateObject("LoopHint", level.Hud.Transform).AddComponent(new Image
        {
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Offset = new Vector2(0f, -54f),
            Size = new Vector2(410f, 3 * LineHeight + 2 * Padding),
            Shape = ImageShape.RoundedRectangle,
            Color = new Color(0f, 0f, 0f, 0.45f),
        });
        Text Line(string name, string text, int row) => scene.CreateObject(name, panel.Transform).AddComponent(new Text
        {
            Anchor = new Vector2(0f, 0f),
            Pivot = new Vector2(0f, 0f),
            Offset = new Vector2(24f, Padding + row * LineHeight),
            Size = new Vector2(370f, LineHeight),
            FontSize = 26f,
            Align = TextAlign.Left,
            Color = Color.White,
            Value = text,
        });
        return panel.SceneObject.AddComponent(new LoopHint
        {
            player = level.Player,
            panel = panel,
            digLine = Line("DigHint", DigText, 0),
            carryLine = Line("CarryHint", CarryText, 1),
            payLine = Line("PayHint", PayText, 2),
            padding = Padding,
            lineHeight = LineHeight,
        });
    }
}
