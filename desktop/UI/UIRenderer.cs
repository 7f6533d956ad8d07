using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Digsite.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Digsite.Engine.Image;

namespace Digsite.Desktop.UI;

/// <summary>
/// Lays out and draws the scene's canvases over the 3D view: world canvases first (far to near, each placed at
/// its object and facing the camera, sized by distance), then screen canvases by sort order. The same frame's
/// rectangles feed the pointer, so what is drawn under the pointer is what gets clicked.
/// </summary>
public sealed partial class UIRenderer
{
    private readonly FontCache fonts;
    private readonly QuadBuffer quads;
    private readonly List<(Canvas canvas, float depth)> order = new();
    private readonly List<(Canvas canvas, float depth)> screenOrder = new();
    private readonly List<UIItem> scratch = new();

    private readonly TextWrap wrap;
    private Vector2 window;

    public UIRenderer(FontCache fonts)
    {
        this.fonts = fonts;
        quads = fonts.Quads;
        wrap = new TextWrap((text, size) => fonts.Measure(fonts.Utf8(measureOwner, text), size).X);
    }

    private readonly object measureOwner = new();

    /// <summary>Room a label keeps from the window's sides when it has to break into lines.</summary>
    public const float WrapMargin = 8f;

    /// <summary>Every element drawn this frame, in drawing order, with window rectangles.</summary>
    public List<UIItem> Items { get; } = new();

    public UIPointer Pointer { get; } = new();

    /// <summary>Window pixels per HUD reference pixel for the first screen canvas (1 without one).</summary>
    public float HudScale { get; private set; } = 1f;

    /// <summary>Places every canvas for this frame. Call before <see cref="Draw"/> and before pointer handling.</summary>
    public void Layout(Scene scene, Camera? camera, Vector2 window)
    {
        this.window = window;
        Items.Clear();
        order.Clear();
        var canvases = scene.ActiveComponents<Canvas>();
        HudScale = UILayout.ScreenScale(new Vector2(1280, 720), window);
        Matrix4x4 vp = default;
        if (camera is not null) vp = ViewMath.ViewProjection(camera, window.Y > 0 ? window.X / window.Y : 1f);
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Mode == CanvasMode.World)
            {
                if (camera is null) continue;
                float depth = Vector3.Dot(RenderInterpolation.RenderPositionOf(c.Transform) - camera.Transform.Position, camera.Transform.Forward);
                if (depth <= camera.Near) continue;
                order.Add((c, depth));
            }
        }
        // Far world canvases first, so near health bars cover far ones; then the HUD by sort order.
        order.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        SortScreenCanvases(canvases, screenOrder);
        order.AddRange(screenOrder);

        bool firstScreen = true;
        foreach (var (c, depth) in order)
        {
            float scale;
            Vector2 origin;
            var size = UILayout.CanvasSize(c, window);
            scratch.Clear();
            UILayout.Collect(c, size, scratch);
            float smallest = UILayout.SmallestFont(scratch);
            if (c.Mode == CanvasMode.Screen)
            {
                // The HUD keeps its text legible in a small window by growing as a whole, so its canvas
                // (in reference units) shrinks toward the window and everything is laid out again.
                float fit = UILayout.ScreenScale(c.ReferenceSize, window);
                scale = UILayout.Legible(fit, smallest);
                if (scale != fit)
                {
                    size = window / scale;
                    scratch.Clear();
                    UILayout.Collect(c, size, scratch);
                }
                if (firstScreen) HudScale = scale;
                firstScreen = false;
                origin = Vector2.Zero;
            }
            else
            {
                // Labels ride with their smoothed character, or they would shake against it.
                var at = ViewMath.ToWindow(RenderInterpolation.RenderPositionOf(c.Transform), vp, window);
                if (at is null) continue;
                float tanHalf = MathF.Tan(camera!.FieldOfView * MathUtil.Deg2Rad * 0.5f);
                float pixelsPerUnit = window.Y * 0.5f / (depth * tanHalf);
                scale = c.WorldUnitsPerPixel * MathF.Abs(c.Transform.LossyScale.X) * pixelsPerUnit;
                if (scale < 0.05f) continue;
                // Signs and labels grow to stay legible in a small window, but only so far: a sign far
                // off stays small instead of swelling over the scene.
                scale = UILayout.Legible(scale, smallest, UILayout.MaxWorldBoost);
                origin = at.Value - size * 0.5f * scale;
            }
            for (int i = 0; i < scratch.Count; i++)
            {
                var it = scratch[i];
                it.ScreenRect = it.Rect.ScaledBy(scale, origin);
                it.Scale = scale;
                Items.Add(it);
            }
        }
    }

    /// <summary>
    /// The active screen canvases by sort order into <paramref name="into"/>; stable, so canvases with the same
    /// sort order keep their scene order and never swap between frames.
    /// </summary>
    internal static void SortScreenCanvases(IReadOnlyList<Canvas> canvases, List<(Canvas canvas, float depth)> into)
    {
        into.Clear();
        for (int k = 0; k < canvases.Count; k++)
        {
            var c = canvases[k];
            if (c.IsActiveAndEnabled && c.Mode == CanvasMode.Screen) into.Add((c, float.NegativeInfinity));
        }
        for (int i = 1; i < into.Count; i++)
        {
            var item = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].canvas.SortOrder > item.canvas.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = item;
        }
    }

    public void Draw()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            quads.NextItem();
            switch (it.Element)
            {
                case Image img: DrawImage(img, it.ScreenRect, ButtonTint(img)); break;
                case Text t: DrawText(t, it.ScreenRect, it.Scale); break;
                case Button b when b.GetComponent<Image>() is null: DrawButtonFace(b, it.ScreenRect); break;
            }
        }
        // Rings go over everything, so a neighbour drawn later never hides the focused button's.
        quads.Flush();
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Element is Button { IsFocused: true }) DrawFocusRing(Items[i].ScreenRect, Items[i].Scale);
        quads.Flush();
        HandOver();
    }

    /// <summary>
    /// Hands what was drawn to GL now rather than at the buffer swap: software GL then rasterises it with the
    /// scene, after the frame's flush and while the next frame is prepared, instead of in the swap, where the
    /// game thread waits for it. Whatever draws over the UI ends with this too.
    /// </summary>
    public static void HandOver() => Rlgl.DrawRenderBatchActive();

    /// <summary>The keyboard's focus: a bright rounded ring just outside a button, with a dark edge so it shows on any ground.</summary>
    public static void DrawFocusRing(UIRect r, float scale)
    {
        float gap = MathF.Max(3f, 5f * scale), thick = MathF.Max(3f, 5f * scale);
        var outer = new Rectangle(r.X - gap - thick, r.Y - gap - thick, r.Width + 2 * (gap + thick), r.Height + 2 * (gap + thick));
        float roundness = 0.35f;
        DrawRectangleRoundedLinesEx(new Rectangle(outer.X - 1.5f, outer.Y - 1.5f, outer.Width + 3, outer.Height + 3), roundness, 10, thick + 3, new RColor(20, 24, 32, 200));
        DrawRectangleRoundedLinesEx(outer, roundness, 10, thick, new RColor(255, 214, 90, 255));
    }

    private static EColor ButtonTint(Image img)
    {
        var b = img.GetComponent<Button>();
        return b is null ? EColor.White : StateColor(b);
    }

    public static EColor StateColor(Button b) =>
        !b.Interactable ? b.DisabledColor : b.IsPressed ? b.PressedColor : b.IsHovered ? b.HoverColor : b.NormalColor;

    private void DrawButtonFace(Button b, UIRect r)
    {
        var c = StateColor(b);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Pressed buttons sink a little; the shadow under them shrinks to match.
        float sink = b.IsPressed ? 2f : 0f;
        UIShapes.RoundedRect(quads, new Rectangle(r.X, r.Y + 4, r.Width, r.Height), 0.35f, 6, new RColor(0, 0, 0, 70));
        UIShapes.RoundedRect(quads, new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height), 0.35f, 6, ToRl(c));
    }

    private void DrawImage(Image img, UIRect r, EColor tint)
    {
        var c = img.Color;
        c = new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        if (c.A <= 0.003f) return;
        float fill = MathUtil.Clamp01(img.FillAmount);
        if (fill <= 0f || Outside(r)) return;
        var rc = ToRl(c);
        if (fill >= 1f && img.Icon is not null)
        {
            DrawIcon(quads, img.Icon, r, c);
            return;
        }
        switch (img.Shape)
        {
            case ImageShape.Circle:
            {
                float radius = MathF.Min(r.Width, r.Height) * 0.5f;
                quads.Flush();
                if (fill >= 1f) DrawCircleV(r.Center, radius, rc);
                else DrawCircleSector(r.Center, radius, -90f, -90f + 360f * fill, 32, rc);
                break;
            }
            case ImageShape.RoundedRectangle:
            {
                var box = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
                UIShapes.RoundedRect(quads, box, Roundness, CornerSegments(box, Roundness), rc);
                break;
            }
            default:
                UIShapes.Rect(quads, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), rc);
                break;
        }
    }

    private const float Roundness = 0.4f;

    /// <summary>
    /// Segments per corner of a rounded rectangle: enough that no chord strays more than a quarter pixel from
    /// its arc, at most six. Fewer than four leave the choice to raylib's own rule (<see cref="UIShapes.Segments"/>),
    /// which gives a health bar's small corners one.
    /// </summary>
    public static int CornerSegments(Rectangle box, float roundness)
    {
        float radius = MathF.Min(box.Width, box.Height) * roundness * 0.5f;
        if (radius <= 0.25f) return 1;
        float perSegment = MathF.Acos(1f - 0.25f / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / perSegment), 1, 6);
    }

    /// <summary>Whether <paramref name="r"/> lies wholly off the window, so drawing it would leave no pixel.</summary>
    private bool Outside(UIRect r) =>
        r.X + r.Width < -1f || r.Y + r.Height < -1f || r.X > window.X + 1f || r.Y > window.Y + 1f;

    /// <summary>Draws an icon's facets in order, each in the image's colour moved toward white or black by its shade.</summary>
    private static void DrawIcon(QuadBuffer into, IconShape icon, UIRect r, EColor c)
    {
        var facets = icon.Facets;
        for (int i = 0; i < facets.Count; i++)
        {
            var f = facets[i];
            var shaded = f.Shade > 0 ? EColor.Lerp(c, EColor.White, f.Shade).WithAlpha(c.A)
                : f.Shade < 0 ? EColor.Lerp(c, EColor.Black, -f.Shade).WithAlpha(c.A)
                : c;
            Fill(into, f.Outline, r, ToRl(shaded));
        }
    }

    /// <summary>A convex outline given in [0, 1] of the rectangle, filled as a fan.</summary>
    private static void Fill(QuadBuffer into, Vector2[] outline, UIRect r, RColor color)
    {
        var origin = new Vector2(r.X, r.Y);
        var size = new Vector2(r.Width, r.Height);
        var a = origin + outline[0] * size;
        for (int i = 1; i < outline.Length - 1; i++)
        {
            var b = origin + outline[i] * size;
            var d = origin + outline[i + 1] * size;
            // Whichever the outline's order, drawn in the winding the culling keeps.
            UIShapes.Triangle(into, a, b, d, color);
        }
    }

    /// <summary>The floating joystick where it is held: a ring at the press point and the knob inside it.</summary>
    public void DrawJoystick(FloatingJoystick stick)
    {
        if (!stick.IsPressed) return;
        float s = HudScale;
        var basePos = stick.BasePosition * s;
        var knob = stick.KnobPosition * s;
        float radius = stick.Radius * s;
        DrawCircleV(basePos, radius, new RColor(255, 255, 255, 45));
        DrawRing(basePos, radius - 3f * s, radius, 0, 360, 48, new RColor(255, 255, 255, 150));
        DrawCircleV(knob, radius * 0.42f, new RColor(30, 30, 40, 90));
        DrawCircleV(knob, radius * 0.38f, new RColor(255, 255, 255, 210));
        HandOver();
    }

    public static RColor ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
