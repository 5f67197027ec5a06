using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Services;
using Ironfield.Game.Settings;

namespace Ironfield.Game.Flow;

/// <summary>
/// Esc (gamepad Start) on a stage: it closes whatever is on top (the pause menu's own panels, the share
/// sheet, the video, the interstitial, the player's own stage list) and pauses when nothing closable is
/// open. The pause menu is a pausing cover: nothing of the world, ads included, moves under it. Losing
/// the window's focus pauses too.
/// </summary>
[RunsWhileHeld]
public sealed class PauseMenu : Behaviour
{
    public SceneObject? Frame;
    /// <summary>The menu's own buttons, which step aside while the controls list or the settings are up.</summary>
    public SceneObject? Menu;
    public SceneObject? ControlsPanel;
    public SceneObject? SettingsPanel;
    public bool PauseOnFocusLoss = true;

    private bool _hadFocus = true;

    public bool IsPaused => Frame is { ActiveSelf: true };

    protected override void Started() => PauseOnFocusLoss = GameSettings.Of(Runtime).Current.PauseOnFocusLoss;

    protected override void Step()
    {
        var input = Runtime.Input;
        // Esc before a mission starts it, as any key does, and is not a pause.
        if (input.WentDown(Key.Escape) && !Briefing.IsUp(Runtime)) Escape();
        ArrangeMenu();
        if (_hadFocus && !input.HasFocus && PauseOnFocusLoss && !IsPaused && !StageList.IsStageOnItsWay(Runtime)) Pause();
        _hadFocus = input.HasFocus;
    }

    /// <summary>What Esc does now: close the top thing, else pause.</summary>
    public void Escape()
    {
        if (IsPaused)
        {
            if (SettingsPanel?.Get<SettingsScreen>() is { IsOpen: true } settings) settings.Back();
            else if (ControlsPanel is { ActiveSelf: true }) HideControls();
            else Resume();
            return;
        }
        var share = ShareSheet.Of(Runtime);
        var ads = AdNetwork.Of(Runtime);
        if (share.Current is not null) share.Close();
        else if (ads.Video.IsPlaying) ads.Video.Skip();
        else if (ads.ShowingInterstitial is { } ad) ad.Close();
        else if (StageList.IsStageOnItsWay(Runtime)) return;   // a pause would hold the chosen stage back
        else if (StageList.IsPlayersOpen(Runtime)) StageList.Close(Runtime);
        else Pause();
    }

    public void Pause()
    {
        ControlsPanel?.SetActive(false);
        SettingsPanel?.Get<SettingsScreen>()?.Close();
        Frame?.SetActive(true);
        ArrangeMenu();
    }

    public void Resume() => Frame?.SetActive(false);

    /// <summary>The player's stage list, as its HUD button opens it.</summary>
    public void OpenStageList()
    {
        Resume();
        StageList.OpenByPlayer(Runtime);
    }

    public void ShowControls()
    {
        ControlsPanel?.SetActive(true);
        ArrangeMenu();
    }

    public void HideControls()
    {
        ControlsPanel?.SetActive(false);
        ArrangeMenu();
    }

    public void ShowSettings()
    {
        SettingsPanel?.Get<SettingsScreen>()?.Open();
        ArrangeMenu();
    }

    // What is on top hides the menu under it; the settings close by their own Back too, hence every frame.
    private void ArrangeMenu() =>
        Menu?.SetActive(ControlsPanel is not { ActiveSelf: true } && SettingsPanel?.Get<SettingsScreen>() is not { IsOpen: true });

    public void ToTitle()
    {
        Resume();
        Runtime.Scenes.Load("Title");
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
    }

    public void Quit()
    {
        Runtime.Prefs().Save();
        Runtime.RequestQuit();
    }
}
