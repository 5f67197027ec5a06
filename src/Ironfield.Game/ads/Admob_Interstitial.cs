/*
 * Raises a loading mask and requests an interstitial ad when the behaviour starts, then polls for
 * the ad from the frame step. Started has to run before Step, because it creates the ad that Retry
 * dereferences.
 */
using System.Collections;
using Ironfield.Engine.Core;
using Ironfield.Engine.Services;

namespace Ironfield.Game.Ads;

/// <summary>A loading mask for the first 2.5 seconds, and one interstitial shown as soon as it has loaded.</summary>
public sealed class Admob_Interstitial : Behaviour
{
    public const float MaskSeconds = 2.5f;

    public SceneObject? Mask_NowLoading;
    public SceneObject? CircleLoading_Image;
    public InterstitialAd? interstitial;

    protected override void Started()
    {
        Mask_NowLoading!.SetActive(true);
        CircleLoading_Image!.SetActive(true);
        RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        var ads = AdNetwork.Of(Runtime);
        interstitial = ads.CreateInterstitial(ads.Settings.InterstitialUnit);
        interstitial.Load(AdRequest.Build());
    }

    protected override void Step()
    {
        // The routine is found by this text, so renaming Interval means changing it here too.
        StartRoutine("Interval");
        Retry();
    }

    private void Retry()
    {
        if (interstitial!.IsLoaded()) interstitial.Show();
    }

    private IEnumerator Interval()
    {
        // Time alone lowers the mask, whether or not an ad has loaded.
        yield return Wait.Seconds(MaskSeconds);
        CircleLoading_Image!.SetActive(false);
        Mask_NowLoading!.SetActive(false);
    }
}
