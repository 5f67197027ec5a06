using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Services;

/// <summary>Draws the network's banner: its frame sits where and as large as the banner asks, while one is on the screen.</summary>
[RunsWhileHeld]
public sealed class BannerPanel : Behaviour
{
    public SceneObject? Frame;
    public Label? UnitLabel;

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
        Frame.LocalPosition = new Vector3(banner.X, -banner.Y, 0f);
        if (UnitLabel is not null) UnitLabel.Text = AdSettings.Masked(banner.UnitId);
    }
}
