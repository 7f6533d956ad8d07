using System.Runtime.CompilerServices;
using System.Text;
using Digsite.Engine;

namespace Digsite.Desktop.UI;

/// <summary>
/// Breaks a label wider than the room it has into lines, so text kept at a legible size still fits a
/// narrow window. Breaks go at the widest gaps first (the controls line separates its items by runs of
/// spaces), and at single spaces only inside a piece still too wide. Lines are kept per label and
/// rebuilt only when its text, size or room changes.
/// </summary>
public sealed class TextWrap
{
    private sealed class Entry
    {
        public string Source = "";
        public float Size, Width;
        public readonly List<byte[]> Lines = new();
    }

    private readonly ConditionalWeakTable<Text, Entry> cache = new();
    private readonly Func<string, float, float> measure;

    /// <param name="measure">Width in pixels of a string at a pixel size.</param>
    public TextWrap(Func<string, float, float> measure) => this.measure = measure;

    /// <summary>The label's lines (NUL-terminated UTF-8) at <paramref name="size"/> pixels within <paramref name="width"/>.</summary>
    public IReadOnlyList<byte[]> Lines(Text label, float size, float width)
    {
        var e = cache.GetOrCreateValue(label);
        if (e.Source == label.Value && e.Size == size && e.Width == width) return e.Lines;
        e.Source = label.Value;
        e.Size = size;
        e.Width = width;
        e.Lines.Clear();
        foreach (var line in Break(label.Value, size, width)) e.Lines.Add(Utf8(line));
        return e.Lines;
    }

    /// <summary>The lines of <paramref name="text"/>, none wider than <paramref name="width"/> unless a single word is.</summary>
    public List<string> Break(string text, float size, float width)
    {
        var lines = new List<string>();
        int widest = WidestGap(text);
        if (widest == 0 || measure(text, size) <= width)
        {
            lines.Add(text);
            return lines;
        }
        var gap = new string(' ', widest);
        foreach (var piece in Fill(text.Split(gap), gap, size, width))
        {
            // A piece still too wide breaks again at narrower gaps.
            if (widest > 1 && measure(piece, size) > width) lines.AddRange(Break(piece, size, width));
            else lines.Add(piece);
        }
        return lines;
    }

    /// <summary>Greedy: as many pieces per line as fit, joined by their gap.</summary>
    private List<string> Fill(string[] pieces, string gap, float size, float width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var raw in pieces)
        {
            var piece = raw.Trim();
            if (piece.Length == 0) continue;
            if (line.Length > 0 && measure(line + gap + piece, size) > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(gap);
            line.Append(piece);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    private static int WidestGap(string text)
    {
        int widest = 0, run = 0;
        foreach (char c in text.Trim())
        {
            run = c == ' ' ? run + 1 : 0;
            widest = Math.Max(widest, run);
        }
        return widest;
    }

    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
