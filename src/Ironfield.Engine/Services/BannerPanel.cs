using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Services;

/// <summary>
/// Draws the network's banner while one is on the screen: as large as the banner asks, where it asks to be
/// unless that covers a control, a caption or their panel on another canvas; then in the nearest place that covers none.
/// </summary>
[RunsWhileHeld]
public sealed class BannerPanel : Behaviour
{
    // Canvas pixels kept free between the banner, the controls and the window's edge.
    private const float Gap = 12f;

    public SceneObject? Frame;
    public Label? UnitLabel;

    private readonly List<UiBox> _taken = new();
    private readonly List<UiBox> _placedAmong = new();
    private readonly List<UiNode> _nodes = new();
    private UiBox _placed, _placedFor;

    // After every frame step, so a banner shown or hidden this frame is drawn as it now stands.
    protected internal override void AfterStep()
    {
        if (Frame is null) return;
        var banner = AdNetwork.Of(Runtime).BannerOnScreen;
        Frame.SetActive(banner is not null);
        if (banner is null) return;
        if (Frame.Get<UiRect>() is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.Size = new Vector2(banner.Width, banner.Height);
        }
        var place = Place(new UiBox(banner.X, banner.Y, banner.Width, banner.Height));
        Frame.LocalPosition = new Vector3(place.X, -place.Y, 0f);
        if (UnitLabel is not null) UnitLabel.Text = AdSettings.Masked(banner.UnitId);
    }

    private UiBox Place(UiBox wanted)
    {
        var own = OwnCanvas();
        if (own is null) return wanted;
        var screen = Runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);
        CollectTaken(own, screen);
        // The controls stand still while a menu is open: place again only when something moved.
        if (wanted != _placedFor || !_taken.SequenceEqual(_placedAmong))
        {
            _placed = BannerPlacement.Place(wanted, UiLayout.ScreenBox(own, screen), _taken, Gap);
            _placedFor = wanted;
            _placedAmong.Clear();
            _placedAmong.AddRange(_taken);
        }
        return _placed;
    }

    /// <summary>
    /// The boxes of every control and caption on the other screen canvases, and of the panels behind them
    /// (not a dimming sheet over the whole screen), in this canvas' pixels.
    /// </summary>
    private void CollectTaken(Canvas own, Vector2 screen)
    {
        _taken.Clear();
        float ownScale = own.ScaleFor(screen.X, screen.Y);
        foreach (var canvas in RenderWorld.Of(Runtime).Canvases)
        {
            if (canvas == own || canvas.WorldSpace) continue;
            float toOwn = canvas.ScaleFor(screen.X, screen.Y) / ownScale;
            var whole = UiLayout.ScreenBox(canvas, screen);
            UiLayout.Build(canvas, whole, _nodes);
            int first = _taken.Count;
            foreach (var node in _nodes)
                if (Covers(node.Object)) Take(node, toOwn);
            int covered = _taken.Count;
            foreach (var node in _nodes)
            {
                if (UiLayout.Find<Image>(node.Object) is null || Covers(node.Object)) continue;
                var back = Scaled(node.Box.Intersect(node.Clip), toOwn);
                if (back.W * back.H >= whole.W * whole.H * toOwn * toOwn * 0.9f) continue;
                for (int i = first; i < covered; i++)
                    if (back.Contains(_taken[i].Center)) { _taken.Add(back); break; }
            }
        }
    }

    private void Take(UiNode node, float toOwn)
    {
        var box = Scaled(node.Box.Intersect(node.Clip), toOwn);
        if (box.W > 0f && box.H > 0f) _taken.Add(box);
    }

    private static UiBox Scaled(UiBox b, float s) => new(b.X * s, b.Y * s, b.W * s, b.H * s);

    private static bool Covers(SceneObject obj) =>
        UiLayout.Find<Button>(obj) is not null || UiLayout.Find<Slider>(obj) is not null || UiLayout.Find<Joystick>(obj) is not null
        || UiLayout.Find<ScrollList>(obj) is not null || UiLayout.Find<Label>(obj) is { Text.Length: > 0 };

    private Canvas? OwnCanvas()
    {
        for (var o = Self; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is { } c) return c;
        return null;
    }
}
