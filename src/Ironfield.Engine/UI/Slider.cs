using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>A bar showing a value between a minimum and a maximum; the value is kept inside the range.</summary>
public sealed class Slider : Component
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public float Min { get => _min; set { _min = value; _value = Clamp(_value); } }
    public float Max { get => _max; set { _max = value; _value = Clamp(_value); } }
    public float Value { get => _value; set => _value = Clamp(value); }

    /// <summary>How full the bar is, from 0 to 1.</summary>
    public float Fill => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public Rgba FillColor = Rgba.Parse("#4CD964");
    public Rgba BackColor = new(0f, 0f, 0f, 0.55f);

    private float Clamp(float v) => _max >= _min ? Math.Clamp(v, _min, _max) : v;
}
