using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Where a button on a world canvas shows on the window: the canvas sits where the camera sees its object,
/// scaled by its distance, and the button where the canvas layout puts it. This is the front end's own
/// placement, so a press at the point found here lands on the button a person would see.
/// </summary>
internal sealed class WorldButtons
{
    /// <summary>Below this the canvas is too small on screen to be drawn, so it takes no presses either.</summary>
    private const float MinScale = 0.05f;

    private readonly List<UIItem> items = new();

    /// <summary>The button's centre in window pixels; false when it is not on the window.</summary>
    public bool TryLocate(Button button, Camera camera, Vector2 window, out Vector2 point)
    {
        point = default;
        if (!button.IsActiveAndEnabled || window.X <= 0 || window.Y <= 0) return false;
        var canvas = CanvasOf(button);
        if (canvas is null || canvas.Mode != CanvasMode.World || !canvas.IsActiveAndEnabled) return false;

        var at = camera.WorldToScreenPoint(canvas.Transform.Position, window);
        float depth = at.Z;
        if (!(depth > camera.Near)) return false;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float scale = canvas.WorldUnitsPerPixel * MathF.Abs(canvas.Transform.LossyScale.X) * window.Y * 0.5f / (depth * tanHalf);
        if (scale < MinScale) return false;
        var size = canvas.ReferenceSize;
        items.Clear();
        UILayout.Collect(canvas, size, items);
        // The window grows a canvas whose text would be too small to read; the bot aims at what it draws.
        scale = UILayout.Legible(scale, UILayout.SmallestFont(items), UILayout.MaxWorldBoost);
        var origin = new Vector2(at.X, at.Y) - size * 0.5f * scale;
        foreach (var it in items)
        {
            if (it.Element != button) continue;
            point = it.Rect.ScaledBy(scale, origin).Center;
            return point.X >= 0 && point.Y >= 0 && point.X < window.X && point.Y < window.Y;
        }
        return false;
    }

    private static Canvas? CanvasOf(Component c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null) return canvas;
        }
        return null;
    }
}
