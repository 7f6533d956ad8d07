using System.Numerics;

namespace Digsite.Engine;

/// <summary>An axis-aligned rectangle; y grows downward, as on the window.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>This rectangle scaled about the origin and then moved, as canvas units become window pixels.</summary>
    public UIRect ScaledBy(float scale, Vector2 origin) => new(origin.X + X * scale, origin.Y + Y * scale, Width * scale, Height * scale);
}

/// <summary>One element placed for this frame: its rectangle in canvas units and on the window.</summary>
public struct UIItem
{
    public UIElement Element;
    public Canvas Canvas;
    /// <summary>In canvas reference units, relative to the canvas's top-left corner.</summary>
    public UIRect Rect;
    /// <summary>In window pixels; filled by whoever knows where the canvas is on the window.</summary>
    public UIRect ScreenRect;
    /// <summary>Window pixels per canvas unit for this item.</summary>
    public float Scale;
}

/// <summary>
/// Places UI elements: each element's <see cref="UIElement.Anchor"/> picks a point of its parent rectangle
/// (the nearest ancestor element, else the canvas), its <see cref="UIElement.Pivot"/> is put there, then
/// moved by <see cref="UIElement.Offset"/>. Screen canvases keep their reference height-or-width fit, so the
/// HUD grows with the window and corner-anchored elements stay in their corners at any aspect ratio.
/// </summary>
public static class UILayout
{
    /// <summary>The smallest text, in window pixels, that reads without effort.</summary>
    public const float MinTextPixels = 14f;

    /// <summary>
    /// <paramref name="scale"/> raised, when needed, until text of <paramref name="smallestFont"/> reference
    /// pixels is drawn at <see cref="MinTextPixels"/> or more, but never past <paramref name="maxBoost"/> times
    /// <paramref name="scale"/>. Scaling a whole canvas this way keeps its text inside its boxes.
    /// </summary>
    public static float Legible(float scale, float smallestFont, float maxBoost = float.PositiveInfinity)
    {
        if (!(smallestFont > 0) || !(scale > 0)) return scale;
        float needed = MinTextPixels / smallestFont;
        return needed <= scale ? scale : MathF.Min(needed, scale * maxBoost);
    }

    /// <summary>How far a world canvas (a sign, a label) may grow past its distance-given size to keep its text legible.</summary>
    public const float MaxWorldBoost = 2.5f;

    /// <summary>The smallest font among the visible labels of a canvas's items, in reference pixels; 0 with none.</summary>
    public static float SmallestFont(List<UIItem> items)
    {
        float smallest = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Element is not Text t || t.Value.Length == 0 || t.Color.A <= 0.003f) continue;
            if (smallest == 0f || t.FontSize < smallest) smallest = t.FontSize;
        }
        return smallest;
    }

    /// <summary>Window pixels per reference pixel: the reference size fits inside the window.</summary>
    public static float ScreenScale(Vector2 referenceSize, Vector2 windowSize)
    {
        if (referenceSize.X <= 0 || referenceSize.Y <= 0) return 1f;
        float s = MathF.Min(windowSize.X / referenceSize.X, windowSize.Y / referenceSize.Y);
        return s > 0 ? s : 1f;
    }

    /// <summary>The canvas's own rectangle in its units: the whole window for a screen canvas.</summary>
    public static Vector2 CanvasSize(Canvas canvas, Vector2 windowSize) =>
        canvas.Mode == CanvasMode.Screen ? windowSize / ScreenScale(canvas.ReferenceSize, windowSize) : canvas.ReferenceSize;

    /// <summary>Rectangle of an element inside a parent rectangle.</summary>
    public static UIRect Place(UIElement e, UIRect parent)
    {
        var size = e.Size;
        var at = parent.Position + parent.Size * e.Anchor + e.Offset - size * e.Pivot;
        return new UIRect(at.X, at.Y, size.X, size.Y);
    }

    /// <summary>
    /// Appends every active, enabled element under <paramref name="canvas"/> in drawing order (parents
    /// before children, siblings in order) with its rectangle in canvas units. Allocates nothing.
    /// </summary>
    public static void Collect(Canvas canvas, Vector2 canvasSize, List<UIItem> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        var root = new UIRect(0, 0, canvasSize.X, canvasSize.Y);
        Walk(canvas, canvas.SceneObject, root, into);
    }

    private static void Walk(Canvas canvas, SceneObject node, UIRect parentRect, List<UIItem> into)
    {
        if (!node.ActiveSelf) return;
        var rect = parentRect;
        var comps = node.Components;
        bool placed = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIElement e || !e.Enabled || e.IsDestroyed) continue;
            // Several elements on one object (a button and its image) share the first one's rectangle.
            if (!placed) { rect = Place(e, parentRect); placed = true; }
            into.Add(new UIItem { Element = e, Canvas = canvas, Rect = rect, Scale = 1f });
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            // A nested canvas draws on its own.
            if (child.GetComponent<Canvas>() is not null) continue;
            Walk(canvas, child, rect, into);
        }
    }
}

/// <summary>
/// Turns the pointer into button hover, press and click. A click needs the press and the release on the
/// same interactable button, so dragging off a button cancels it. Feed the frame's items in drawing order:
/// the last one under the pointer is the topmost and takes the pointer.
/// </summary>
public sealed class UIPointer
{
    private Button? pressed;
    private bool wasDown;

    /// <summary>True when the pointer is over an element that blocks the play area (a button or a raycast-target image).</summary>
    public bool OverUI { get; private set; }

    /// <summary>True while a press that began on a button is held.</summary>
    public bool Captured => pressed is not null;

    public void Update(List<UIItem> items, Vector2 pointer, bool down) => Update(items, pointer, down, false, false);

    /// <summary>
    /// One frame of pointer input. <paramref name="pressed"/> and <paramref name="released"/> report edges the
    /// device saw during the frame, so a click quicker than a frame (down and up between two polls) still counts.
    /// </summary>
    public void Update(List<UIItem> items, Vector2 pointer, bool down, bool pressed, bool released)
    {
        Button? top = null;
        OverUI = false;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.ScreenRect.Contains(pointer)) continue;
            if (it.Element is Button b && b.IsActiveAndEnabled) { top = b; OverUI = true; break; }
            if (it.Element is Image img && img.BlocksPointer) { OverUI = true; break; }
        }
        for (int i = 0; i < items.Count; i++)
            if (items[i].Element is Button b) { b.IsHovered = b == top && b.Interactable; b.IsPressed = false; }

        bool pressedNow = pressed || (down && !wasDown);
        bool releasedNow = released || (!down && wasDown);
        wasDown = down;

        if (pressedNow && top is not null && top.Interactable) this.pressed = top;
        if (this.pressed is not null)
        {
            var b = this.pressed;
            if (b.IsDestroyed || !b.IsActiveAndEnabled) this.pressed = null;
            else if (releasedNow)
            {
                this.pressed = null;
                if (b == top) b.Click();
            }
            else if (down) b.IsPressed = b == top;
        }
        if (!down && !pressedNow) this.pressed = null;
    }

    /// <summary>Forgets a press in progress (the overlay closed, the scene restarted).</summary>
    public void Reset()
    {
        pressed = null;
        wasDown = false;
    }
}
