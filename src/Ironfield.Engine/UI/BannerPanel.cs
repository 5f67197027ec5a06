using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Services;

namespace Ironfield.Engine.UI;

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

    private readonly TakenBoxes _taken = new();
    private readonly List<UiBox> _placedAmong = new();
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
        var own = TakenBoxes.CanvasOf(Self);
        if (own is null) return wanted;
        var screen = Runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);
        _taken.Collect(Runtime, own, screen);
        // The controls stand still while a menu is open: place again only when something moved.
        if (wanted != _placedFor || !_taken.Boxes.SequenceEqual(_placedAmong))
        {
            _placed = BannerPlacement.Place(wanted, UiLayout.ScreenBox(own, screen), _taken.Boxes, Gap);
            _placedFor = wanted;
            _placedAmong.Clear();
            _placedAmong.AddRange(_taken.Boxes);
        }
        return _placed;
    }
}
