using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The runtime's camera shake: kicks add up to a strength that dies away, and the picture of the view shown
/// trembles by it (<see cref="Camera.DrawnShift"/>, <see cref="Camera.DrawnTurn"/>); nothing in the world moves.
/// </summary>
public sealed class ViewShake
{
    /// <summary>Strength lost per second.</summary>
    public const float Decay = 1.8f;
    /// <summary>Furthest shift of the picture in world units, and its turn in degrees, at full strength.</summary>
    public const float MostShift = 0.32f;
    public const float MostTurn = 1.4f;
    /// <summary>How far from the view a kick at a place is still felt, in world units.</summary>
    public const float Reach = 45f;

    private float _strength;
    private double _time;
    private Camera? _shaken;

    public static ViewShake Of(Runtime runtime)
    {
        var shake = runtime.GetService<ViewShake>();
        if (shake is null)
        {
            shake = new ViewShake();
            runtime.SetService(shake);
        }
        return shake;
    }

    /// <summary>The player's setting: 1 in full, less to soften it, 0 for none.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Between 0 and 1.</summary>
    public float Strength => _strength;

    public void Kick(float amount) => _strength = Math.Clamp(_strength + amount, 0f, 1f);

    /// <summary>A kick at a place: felt in full at the view, not at all beyond <see cref="Reach"/>.</summary>
    public void KickAt(Vector3 at, float amount, Camera? view)
    {
        if (view is null) return;
        float near = 1f - Vector3.Distance(at, view.Owner.Position) / Reach;
        if (near > 0f) Kick(amount * near);
    }

    /// <summary>A frame on: the strength dies away and the view shown trembles by what is left (and no other does).</summary>
    public void Advance(float frameTime, Camera? view)
    {
        _strength = MathF.Max(0f, _strength - Decay * frameTime);
        _time += frameTime;
        if (_shaken is not null && _shaken != view) Still(_shaken);
        _shaken = view;
        if (view is null) return;
        // Squared, so small kicks stay small; waves of unrelated rates read as a shudder, not a sway.
        float amount = _strength * _strength * Math.Clamp(Scale, 0f, 1f);
        if (amount <= 0f)
        {
            Still(view);
            return;
        }
        float t = (float)_time;
        view.DrawnShift = new Vector3(Wave(t, 31f, 0f), Wave(t, 37f, 1.7f), 0f) * (amount * MostShift);
        view.DrawnTurn = new Vector3(Wave(t, 23f, 3.1f), Wave(t, 29f, 4.3f), Wave(t, 19f, 5.9f) * 0.6f) * (amount * MostTurn);
    }

    private static float Wave(float t, float rate, float phase) => MathF.Sin(t * rate + phase) * 0.7f + MathF.Sin(t * rate * 2.3f + phase * 1.9f) * 0.3f;

    private static void Still(Camera view)
    {
        view.DrawnShift = Vector3.Zero;
        view.DrawnTurn = Vector3.Zero;
    }
}
