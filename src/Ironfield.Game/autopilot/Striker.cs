using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Calls air support as a player does: F to arm it, a moment to aim, then a click on a target in plain
/// view (never on a control, never blind). A strike is kept for what the gun does badly: a structure, or
/// a target out of the gun's reach, and not more often than once in a while.
/// </summary>
public sealed class Striker
{
    private const double Aim = 0.5;
    private const double Between = 20.0;
    private const double GiveUp = 3.0;

    private readonly Runtime _runtime;
    private Known? _aimingAt;
    private double _armedAt;
    private double _lastStrike = double.NegativeInfinity;

    public Striker(Runtime runtime) => _runtime = runtime;

    public bool Aiming => _aimingAt is not null;

    private static bool Inside(Vector2 p, Vector2 screen) => p.X >= 0f && p.Y >= 0f && p.X <= screen.X && p.Y <= screen.Y;

    /// <summary>True while the strike has the pilot's hands.</summary>
    public bool Work(Known? target, TankParts tank, HudReading hud, Eyes eyes, Hands hands, float reach, double now)
    {
        if (_aimingAt is { } aimed)
        {
            if (now - _armedAt < Aim) return true;
            // Where it was seen, on the view widened for aiming; a point under a control would be the control's.
            var seen = eyes.OnScreen(aimed.Centre with { Y = 0f });
            var at = seen ?? eyes.ScreenSize / 2f;
            if (seen is null || !Inside(at, eyes.ScreenSize) || UiInput.Of(_runtime).HitTest(at) is not null)
            {
                if (now - _armedAt <= GiveUp) return true;
                at = eyes.ScreenSize / 2f;
            }
            hands.Click(at);
            _aimingAt = null;
            _lastStrike = now;
            return true;
        }
        if (target is null || hud.Charges is not > 0 || now - _lastStrike < Between) return false;
        bool worthIt = target.Kind == TargetKind.Structure || Bearing.Flat(tank.Hull.Position, target.Centre) > reach;
        if (!worthIt || target.Kind == TargetKind.Mine || !eyes.Shows(target.Target, target.Centre, target.Radius)) return false;
        hands.Tap(Key.F);
        _aimingAt = target;
        _armedAt = now;
        return true;
    }
}
