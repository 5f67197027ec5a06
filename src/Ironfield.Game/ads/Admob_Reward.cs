using Ironfield.Engine.Core;
using Ironfield.Engine.Services;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Ads;

/// <summary>
/// Offers a rewarded video; a watched one adds an air-support charge and takes the offer away.
/// The network raises its events on its own thread: each handler is posted to the frame loop, and a
/// handler whose behaviour has gone by then does not run.
/// </summary>
public sealed class Admob_Reward : Behaviour
{
    [Stored] private SceneObject? BaraiDougaButton = null;
    private RewardedVideo? rewardBasedVideo;
    private readonly List<Action> _unsubscribe = new();
    private bool _gone;

    protected override void Started()
    {
        var ads = AdNetwork.Of(Runtime);
        ads.Initialize(ads.Settings.AppId);
        rewardBasedVideo = ads.Video;
        var video = rewardBasedVideo;
        Listen<EventArgs>(h => video.Loaded += h, h => video.Loaded -= h, HandleRewardBasedVideoLoaded);
        Listen<AdFailedToLoadEventArgs>(h => video.FailedToLoad += h, h => video.FailedToLoad -= h, HandleRewardBasedVideoFailedToLoad);
        Listen<EventArgs>(h => video.Opening += h, h => video.Opening -= h, HandleRewardBasedVideoOpened);
        Listen<EventArgs>(h => video.Started += h, h => video.Started -= h, HandleRewardBasedVideoStarted);
        Listen<Reward>(h => video.Rewarded += h, h => video.Rewarded -= h, HandleRewardBasedVideoRewarded);
        Listen<EventArgs>(h => video.Closed += h, h => video.Closed -= h, HandleRewardBasedVideoClosed);
        Listen<EventArgs>(h => video.LeavingApplication += h, h => video.LeavingApplication -= h, HandleRewardBasedVideoLeftApplication);
        RequestRewardBasedVideo();
    }

    private void Listen<T>(Action<EventHandler<T>> add, Action<EventHandler<T>> remove, Action<object?, T> handler)
    {
        var runtime = Runtime;
        EventHandler<T> onFrameLoop = (sender, args) => runtime.Post(() =>
        {
            if (!_gone) handler(sender, args);
        });
        add(onFrameLoop);
        _unsubscribe.Add(() => remove(onFrameLoop));
    }

    protected override void Destroyed()
    {
        _gone = true;
        foreach (var off in _unsubscribe) off();
        _unsubscribe.Clear();
    }

    private void RequestRewardBasedVideo() =>
        rewardBasedVideo!.Load(AdRequest.Build(), AdNetwork.Of(Runtime).Settings.RewardedUnit);

    public void PushWatchAd()
    {
        // Pressed before this behaviour has started (a click in the first frame of its scene), there is
        // no video of its own yet, loaded or not: nothing to show, and none that would pay this offer.
        if (rewardBasedVideo is not { } video || !video.IsLoaded()) return;
        video.Show();
        Log("testshowSccess");
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) =>
        Log("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        Log("HandleRewardBasedVideoStarted event received");

    // Whatever the network says the reward is worth, a watched video is one charge.
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        var prefs = Runtime.Prefs();
        prefs.SetInt("Air_Support", prefs.GetInt("Air_Support") + 1);
        prefs.Save();
        BaraiDougaButton!.SetActive(false);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) =>
        Log("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        Log("HandleRewardBasedVideoLeftApplication event received");
}
