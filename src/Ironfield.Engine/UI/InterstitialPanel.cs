using Ironfield.Engine.Core;
using Ironfield.Engine.Services;

namespace Ironfield.Engine.UI;

/// <summary>Draws the interstitial that covers the game, with the button that closes it.</summary>
[RunsWhileHeld]
public sealed class InterstitialPanel : Behaviour
{
    public SceneObject? Frame;

    protected internal override void AfterStep() => Frame?.SetActive(AdNetwork.Of(Runtime).ShowingInterstitial is not null);

    public void Close() => AdNetwork.Of(Runtime).ShowingInterstitial?.Close();
}
