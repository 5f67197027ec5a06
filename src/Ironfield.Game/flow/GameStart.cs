/*
 * Holds the title's start button back while a per-frame countdown runs, then swaps the loading
 * circle for it. Started begins the countdown, and OnStartButtonClicked changes the scene;
 * TitleMenu's Continue and New game go through that method too.
 */
using System.Collections;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>The title screen: the start button appears after a three-second loading circle and starts "Main".</summary>
public sealed class GameStart : Behaviour
{
    public SceneObject? GameStart_btn;
    public SceneObject? CircleLoading_Image;

    protected override void Started()
    {
        CircleLoading_Image!.SetActive(true);
        GameStart_btn!.SetActive(false);
        StartRoutine(nameof(WaitForLoadingBar), 3.0f);
    }

    private IEnumerator WaitForLoadingBar(float seconds)
    {
        float countdown = seconds;
        // A frame may overshoot zero, so the wait lasts at least the given seconds, rounded up to
        // a whole frame.
        while (countdown > 0f)
        {
            countdown -= FrameTime;
            yield return Wait.NextFrame;
        }
        CircleLoading_Image!.SetActive(false);
        GameStart_btn!.SetActive(true);
        Log($"{seconds} seconds have passed! And I'm done waiting!");
    }

    public void OnStartButtonClicked()
    {
        Runtime.Scenes.Load("Main");
        Runtime.Scenes.Unload("Title");
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
    }
}
