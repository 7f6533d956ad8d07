using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.UI;

// Labels: one line where it fits, lines where the window is too narrow for it.
public sealed partial class UIRenderer
{
    private void DrawText(Text t, UIRect r, float scale)
    {
        if (t.Value.Length == 0 || t.Color.A <= 0.003f) return;
        float size = t.FontSize * scale;
        if (size < 4f) return;
        var bytes = fonts.Utf8(t, t.Value);
        var measured = fonts.Measure(bytes, size);
        // Only a label wider than the window itself breaks; one that merely overhangs its box stays whole.
        float room = window.X - 2 * WrapMargin;
        if (measured.X > room && room > 0 && t.Value.Contains(' '))
        {
            DrawLines(t, r, size, room);
            return;
        }
        float x = AlignX(t.Align, r, measured.X);
        float y = r.Y + (r.Height - measured.Y) * 0.5f;
        // A label wholly off the window (one over a character behind the camera's edge) costs its quads for nothing.
        float reach = size * 0.5f + 2f;
        if (Outside(new UIRect(x - reach, y - reach, measured.X + 2 * reach, measured.Y + 2 * reach))) return;
        fonts.Draw(quads, bytes, new Vector2(x, y), size, ToRl(t.Color), t.Outline);
    }

    private static float AlignX(TextAlign align, UIRect r, float width) => align switch
    {
        TextAlign.Left => r.X,
        TextAlign.Right => r.X + r.Width - width,
        _ => r.X + (r.Width - width) * 0.5f,
    };

    /// <summary>
    /// A label too wide for the window, in lines. The line nearest the label's pivot stays where the one
    /// line would have been and the others grow away from it, so a line along the bottom grows upward; the
    /// lines are centred on the label's box as far as the window allows.
    /// </summary>
    private void DrawLines(Text t, UIRect r, float size, float room)
    {
        var lines = wrap.Lines(t, size, room);
        float lineHeight = fonts.Measure(lines[0], size).Y;
        float block = lineHeight * lines.Count;
        float single = r.Y + (r.Height - lineHeight) * 0.5f;
        float top = single - (block - lineHeight) * Math.Clamp(t.Pivot.Y, 0f, 1f);
        float left = Math.Clamp(r.Center.X - room * 0.5f, WrapMargin, MathF.Max(WrapMargin, window.X - WrapMargin - room));
        var box = new UIRect(left, r.Y, room, r.Height);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = fonts.Measure(lines[i], size).X;
            fonts.Draw(quads, lines[i], new Vector2(AlignX(t.Align, box, w), top + i * lineHeight), size, ToRl(t.Color), t.Outline);
        }
    }
}
