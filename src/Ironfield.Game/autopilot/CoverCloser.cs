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
    private readonly List<UiNode> _nodes = new();
    private object? _cover;
    private double _seenAt;
    // Real seconds since the pilot first looked: a pausing cover stops the covers' own clock.
    private double _looking;

    public CoverCloser(Runtime runtime) => _runtime = runtime;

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
        if (now - _seenAt >= TakeIn && CloseControl(cover.Owner, eyes.ScreenSize) is { } at)
        {
            hands.Click(at);
            // A second look before another click, should the first not take.
            _seenAt = now + 0.4;
        }
        return true;
    }

    private Vector2? CloseControl(SceneObject panel, Vector2 screen)
    {
        Canvas? canvas = null;
        for (var o = panel; o is not null && canvas is null; o = o.Parent) canvas = o.Get<Canvas>();
        if (canvas is null) return null;
        UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), _nodes);
        float scale = canvas.ScaleFor(screen.X, screen.Y);
        foreach (var node in _nodes)
            if (node.Object.Get<Button>() is { Caption: CloseCaption } && Eyes.IsPartOf(node.Object, panel))
                return node.Box.Center * scale;
        return null;
    }
}
