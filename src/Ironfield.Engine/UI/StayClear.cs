using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// Keeps a read-out drawn over other canvases off their controls and captions: after every frame step its
/// object goes to the free place nearest to where its own placement puts it.
/// </summary>
[RunsWhileHeld]
public sealed class StayClear : Behaviour
{
    /// <summary>Canvas pixels kept free between it, the controls and the window's edge.</summary>
    public float Gap = 8f;

    private readonly TakenBoxes _taken = new();
    private readonly List<UiNode> _own = new();
    private Vector3? _home;

    protected internal override void AfterStep()
    {
        if (TakenBoxes.CanvasOf(Self) is not { } canvas) return;
        _home ??= Self.LocalPosition;
        var screen = Runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);
        var whole = UiLayout.ScreenBox(canvas, screen);
        UiLayout.Build(canvas, whole, _own);
        UiBox? box = null;
        foreach (var node in _own)
            if (node.Object == Self) box = node.Box;
        if (box is not { } now) return;

        var moved = Self.LocalPosition - _home.Value;
        var wanted = now with { X = now.X - moved.X, Y = now.Y + moved.Y };
        _taken.Collect(Runtime, canvas, screen);
        var placed = BannerPlacement.Place(wanted, whole, _taken.Boxes, Gap);
        Self.LocalPosition = _home.Value + new Vector3(placed.X - wanted.X, wanted.Y - placed.Y, 0f);
    }
}
