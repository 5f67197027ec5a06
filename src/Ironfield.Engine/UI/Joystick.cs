using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// An on-screen stick: a press inside its rectangle grabs the knob, and while it is dragged the stick
/// raises <see cref="TouchEvent"/> every frame with the knob's offset, each axis from -1 to 1 (y up).
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>How far the knob travels from the centre, in canvas pixels.</summary>
    public float Radius = 80f;
    public Rgba BaseColor = new(1f, 1f, 1f, 0.18f);
    public Rgba KnobColor = new(1f, 1f, 1f, 0.6f);

    public Vector2 Value { get; private set; }
    public bool IsDragged { get; private set; }

    public event Action<Vector2>? TouchEvent;

    /// <summary>Moves the knob to an offset from the centre in canvas pixels (y up) and reports it.</summary>
    public void Drag(Vector2 offset)
    {
        IsDragged = true;
        var v = Radius > 0f ? offset / Radius : Vector2.Zero;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Value = v;
        if (TouchEvent is null) return;
        try { TouchEvent(v); }
        catch (Exception e) { Runtime.Log.Write($"{e.GetType().Name}: {e.Message} (in a touch listener of joystick {Owner.Path})", LogLevel.Error); }
    }

    public void Let()
    {
        IsDragged = false;
        Value = Vector2.Zero;
    }

    protected internal override void Deactivated() => Let();
}
