using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Finds a control on the window as a player finds it: laid out where it shows, and only where a click there
/// would reach it (not hidden under another panel, not scrolled out of its list).
/// </summary>
public sealed class ScreenControls(Runtime runtime)
{
    private readonly List<UiNode> _nodes = new();

    /// <summary>The window point at the middle of the first control that matches and that a click there reaches.</summary>
    public Vector2? Where(Func<SceneObject, bool> match, Vector2 screen) => Find(match, screen, reachable: true);

    /// <summary>The middle of the first matching control as laid out, reachable or not (scrolled away, say).</summary>
    public Vector2? Laid(Func<SceneObject, bool> match, Vector2 screen) => Find(match, screen, reachable: false);

    private Vector2? Find(Func<SceneObject, bool> match, Vector2 screen, bool reachable)
    {
        foreach (var canvas in UiWorld.Of(runtime).Canvases)
        {
            if (canvas.WorldSpace) continue;
            UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), _nodes);
            float scale = canvas.ScaleFor(screen.X, screen.Y);
            foreach (var node in _nodes)
            {
                if (!match(node.Object)) continue;
                var at = node.Box.Center * scale;
                if (!reachable || (UiInput.Of(runtime).HitTest(at) is { } hit && Eyes.IsPartOf(hit.Object, node.Object))) return at;
            }
        }
        return null;
    }
}
