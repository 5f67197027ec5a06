using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>
/// The stage list over "Main", one at a time: the player's own (play held, closable) or the one a stage
/// clear opens (no close button), which takes the place of the player's.
/// </summary>
public static class StageList
{
    private const string SceneName = "Stage_Select";
    private const string ClearSceneName = "Stage_Clear";

    private static bool IsOpen(Runtime runtime) =>
        runtime.Scenes.IsLoaded(SceneName) || runtime.Scenes.IsLoadPending(SceneName);

    /// <summary>A stage was chosen in the list and starts within the second: nothing may call it off.</summary>
    public static bool IsStageOnItsWay(Runtime runtime) =>
        runtime.Scenes.Get(SceneName) is { } shown && shown.AllObjects().Any(o => o.Get<ItemScrollButton>()?.StageChosen == true);

    /// <summary>Whether the list shown is the player's own, which the player may close.</summary>
    public static bool IsPlayersOpen(Runtime runtime) =>
        runtime.Scenes.IsLoaded(SceneName) && runtime.Prefs().GetInt("Clear_Now") != 1;

    /// <summary>The player's list; nothing while a list is open or on its way.</summary>
    public static void OpenByPlayer(Runtime runtime)
    {
        if (IsOpen(runtime)) return;
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        runtime.Scenes.Load(SceneName, additive: true);
    }

    public static void Close(Runtime runtime)
    {
        Chara_Flag.Instance.Static_Controll_Flag = 1;
        runtime.Scenes.Unload(SceneName);
    }

    /// <summary>
    /// The clear's list. The caller has set "Clear_Now" to 1, so a list built from now on has no close
    /// button: a player's list still on its way becomes the clear's as it is; one already shown is closed
    /// and built afresh; one whose stage is already chosen is left to start that stage.
    /// </summary>
    public static void OpenByClear(Runtime runtime)
    {
        // The clear's summary has been read by now; its band would show on both sides of the list.
        runtime.Scenes.Unload(ClearSceneName);
        if (runtime.Scenes.IsLoadPending(SceneName))
        {
            Chara_Flag.Instance.Static_Controll_Flag = 1;
            return;
        }
        if (IsStageOnItsWay(runtime)) return;
        if (runtime.Scenes.IsLoaded(SceneName)) Close(runtime);
        runtime.Scenes.Load(SceneName, additive: true);
    }
}
