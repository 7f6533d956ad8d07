using System.Numerics;

namespace Digsite.Engine;

public enum CanvasMode
{
    /// <summary>Laid out on the window, scaled from the reference size.</summary>
    Screen,
    /// <summary>Placed at its object in the world, facing the camera (health bars, labels above stations).</summary>
    World,
}

/// <summary>
/// Root of a UI tree. Screen canvases lay their elements out in reference pixels and scale them to the
/// window; world canvases turn reference pixels into world units with <see cref="WorldUnitsPerPixel"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get; set; }
}

/// <summary>
/// A rectangle of UI. <see cref="Anchor"/> is a point of the parent rectangle in [0, 1] (0, 0 top left),
/// <see cref="Pivot"/> the point of this rectangle placed there, then moved by <see cref="Offset"/> reference pixels.
/// </summary>
public abstract class UIElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 30);
}

/// <summary>A UI element with a colour; the fade tween works on its alpha.</summary>
public abstract class Graphic : UIElement
{
    public Color Color { get; set; } = Color.White;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label in the game's font.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    public string Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value ?? "";
            Version++;
        }
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;

    /// <summary>Rises when the text changes, so the front end rebuilds cached glyph runs only then.</summary>
    public int Version { get; private set; }
}

public enum ImageShape { Rectangle, RoundedRectangle, Circle }

/// <summary>A coloured shape or icon; <see cref="FillAmount"/> cuts it from the left, as health bars need.</summary>
public sealed class Image : Graphic
{
    public float FillAmount { get; set; } = 1f;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>An optional icon the front end draws, in the image's colour, instead of the plain shape.</summary>
    public IconShape? Icon { get; set; }

    /// <summary>When set, a press on this image does not reach the play area (panels behind buttons).</summary>
    public bool BlocksPointer { get; set; }
}

/// <summary>A clickable element; a click calls <see cref="Clicked"/> when interactable.</summary>
public sealed class Button : UIElement
{
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color HoverColor { get; set; } = new(1f, 1f, 0.85f);
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.7f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Set by the <see cref="ButtonPanel"/> that holds the keyboard's focus on this button; the front end rings it.</summary>
    public bool IsFocused { get; internal set; }

    public event Action? Clicked;

    /// <summary>
    /// Binds a parameterless method of the component's own classes by name, as scene data binds buttons; an
    /// unknown name throws now.
    /// </summary>
    public void Bind(Component target, string methodName)
    {
        var m = NamedMethods.Parameterless(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{methodName}' for button '{Name}'.", nameof(methodName));
        Clicked += () => { if (!target.IsDestroyed) m.Call(target); };
    }

    /// <summary>A click as the player makes it: nothing happens unless the button is interactable and active; then the scene's button sound plays.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        var audio = Scene.Audio;
        if (audio.ButtonSound is not null) audio.Play(audio.ButtonSound);
        Clicked?.Invoke();
        return true;
    }
}
