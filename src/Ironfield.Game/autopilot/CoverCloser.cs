using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Closes a panel that covers the field as a player does: after a moment to take it in, a click on its
/// close control ("×"), wherever the panel lays it out on the window. The card before a mission has none:
/// once read, a key starts the fight.
/// </summary>
public sealed class CoverCloser
{
    public const string CloseCaption = "×";
    private const double TakeIn = 0.6;
    private const double ReadBriefing = 2.0;

    private readonly Runtime _runtime;
    private readonly ScreenControls _controls;
    private object? _cover;
    private double _seenAt;
    // Real seconds since the pilot first looked: a pausing cover stops the covers' own clock.
    private double _looking;

    public CoverCloser(Runtime runtime)
    {
        _runtime = runtime;
        _controls = new ScreenControls(runtime);
    }

    /// <summary>Whether a cover is up; clicks its close control once the pilot has had time to see it.</summary>
    public bool Handle(Eyes eyes, Hands hands)
    {
        if (_runtime.Hold.Top is not Cover { IsAttached: true } cover)
        {
            _cover = null;
            return false;
        }
        double now = _looking += _runtime.Clock.FrameTime;
        if (_cover != cover)
        {
            _cover = cover;
            _seenAt = now;
        }
        if (Flow.Briefing.IsUp(_runtime))
        {
            if (now - _seenAt >= ReadBriefing) hands.Tap(Ironfield.Engine.Input.Key.Enter);
            return true;
        }
        if (now - _seenAt >= TakeIn && _controls.Where(o => o.Get<Button>() is { Caption: CloseCaption } && Eyes.IsPartOf(o, cover.Owner), eyes.ScreenSize) is { } at)
        {
            hands.Click(at);
            // A second look before another click, should the first not take.
            _seenAt = now + 0.4;
        }
        return true;
    }
}
