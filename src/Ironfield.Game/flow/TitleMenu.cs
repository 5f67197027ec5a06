using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;
using Ironfield.Game.Settings;

namespace Ironfield.Game.Flow;

/// <summary>
/// The title's menu: Continue (the saved stage, named under it), New game (after asking, where there is
/// progress to lose), Settings and Quit. Esc steps back out of the settings or the question.
/// </summary>
public sealed class TitleMenu : Behaviour
{
    /// <summary>What a new game forgets: the mark of a first run done and every table. Records stay.</summary>
    public static readonly IReadOnlyList<string> ProgressKeys = ["Reg", "Clear", "S1", "S2", "S3", "S4", "S5", "S6", "S7"];

    public SceneObject? Continue;
    public SceneObject? Confirm;
    public SettingsScreen? Settings;

    private bool HasProgress => Runtime.Prefs().HasKey("Reg");

    protected override void Started()
    {
        Continue!.SetActive(HasProgress);
        if (HasProgress) Continue.Get<Button>()!.KeyHint = Runtime.Prefs().GetString("Now_Stage_Info");
    }

    protected override void Step()
    {
        if (!Runtime.Input.WentDown(Key.Escape)) return;
        if (Settings is { IsOpen: true }) Settings.Back();
        else if (Confirm is { ActiveSelf: true }) CancelNewGame();
    }

    public void ContinueGame() => Self.Get<GameStart>()!.OnStartButtonClicked();

    public void NewGame()
    {
        if (HasProgress) Confirm!.SetActive(true);
        else ContinueGame();
    }

    /// <summary>Forgets the progress, so that "Main" starts as on a first run.</summary>
    public void ConfirmNewGame()
    {
        var store = Runtime.Prefs();
        foreach (var key in ProgressKeys) store.DeleteKey(key);
        store.Save();
        Confirm!.SetActive(false);
        ContinueGame();
    }

    public void CancelNewGame() => Confirm!.SetActive(false);

    public void OpenSettings() => Settings?.Open();

    public void Quit()
    {
        Runtime.Prefs().Save();
        Runtime.RequestQuit();
    }
}
