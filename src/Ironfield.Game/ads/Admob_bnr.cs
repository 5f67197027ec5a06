using Ironfield.Engine.Core;
using Ironfield.Engine.Services;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Ads;

/// <summary>One small banner, up while the player is not in control of the tank and down during play.</summary>
public sealed class Admob_bnr : Behaviour
{
    private const int BannerWidth = 192;
    private const int BannerHeight = 160;
    private const int BannerX = 380;
    private const int BannerY = 75;

    private BannerAd? bannerView;

    protected override void Started()
    {
        AdNetwork.Of(Runtime).Initialize(() => { });
        RequestBanner();
    }

    private void RequestBanner()
    {
        bannerView?.Destroy();
        var ads = AdNetwork.Of(Runtime);
        bannerView = ads.CreateBanner(ads.Settings.BannerUnit, BannerWidth, BannerHeight, BannerX, BannerY);
        bannerView.Load(AdRequest.Build());
    }

    protected override void Step()
    {
        if (Chara_Flag.Instance.Static_Controll_Flag == 0) bannerView!.Show();
        if (Chara_Flag.Instance.Static_Controll_Flag == 1) bannerView!.Hide();
    }

    // A banner left behind by an unloaded scene would stay on the screen over the next one.
    protected override void Destroyed() => bannerView?.Destroy();
}
