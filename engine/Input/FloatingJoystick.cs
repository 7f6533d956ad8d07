using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A joystick that appears where the pointer presses: the base stays at the press point, the knob
/// follows the pointer within <see cref="Radius"/>. Axes lie in [-1, 1] and are exactly 0 at rest.
/// Screen y grows downward, so dragging up gives a positive vertical axis (forward).
/// </summary>
public sealed class FloatingJoystick
{
    private Vector2 keyAxes;
    private float radius = 90f;

    /// <summary>Knob travel in pixels at the reference resolution; must be positive, or no drag would ever move the axes.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(Radius), value, "The joystick's radius must be a positive number of pixels.");
            radius = value;
        }
    }

    /// <summary>Drags shorter than this fraction of the radius read as rest.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public bool IsPressed { get; private set; }
    public Vector2 BasePosition { get; private set; }
    public Vector2 KnobPosition { get; private set; }

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    public void Press(Vector2 point)
    {
        IsPressed = true;
        BasePosition = point;
        KnobPosition = point;
        Horizontal = 0;
        Vertical = 0;
    }

    public void Drag(Vector2 point)
    {
        if (!IsPressed) return;
        var d = point - BasePosition;
        float len = d.Length();
        if (len > Radius && len > 0) d *= Radius / len;
        KnobPosition = BasePosition + d;
        var axes = Radius > 0 ? d / Radius : Vector2.Zero;
        if (axes.Length() < DeadZone) axes = Vector2.Zero;
        Horizontal = Math.Clamp(axes.X, -1f, 1f);
        Vertical = Math.Clamp(-axes.Y, -1f, 1f);
    }

    public void Release()
    {
        IsPressed = false;
        KnobPosition = BasePosition;
        Horizontal = keyAxes.X;
        Vertical = keyAxes.Y;
    }

    /// <summary>Axes from keys or a gamepad; used whenever the pointer is not holding the joystick.</summary>
    public void SetAxes(float horizontal, float vertical)
    {
        var v = new Vector2(Math.Clamp(horizontal, -1f, 1f), Math.Clamp(vertical, -1f, 1f));
        // Diagonals from two keys stay within the unit circle, like a stick.
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        keyAxes = v;
        if (IsPressed) return;
        Horizontal = v.X;
        Vertical = v.Y;
    }
}
