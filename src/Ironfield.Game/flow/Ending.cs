using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Flow;

/// <summary>The campaign's end, shown over "Main" after the last stage's clear: its totals, then on to the stage list.</summary>
public sealed class Ending : Behaviour
{
    public const string SceneName = "Ending";

    public Label? stagesLabel;
    public Label? timeLabel;
    public Label? shotsLabel;
    public Label? hitsLabel;
    public Label? scoreLabel;

    /// <summary>The stage whose clear ends the campaign.</summary>
    public static string LastStage => ProgressTables.StageKeys[^1];

    public static void Open(Runtime runtime) => runtime.Scenes.Load(SceneName, additive: true);

    protected override void Started()
    {
        var totals = StageRecords.Totals(Runtime.Prefs(), Difficulty.Of(Runtime).Current);
        stagesLabel?.Text = $"STAGES {totals.Stages}/{ProgressTables.StageKeys.Length}";
        timeLabel?.Text = "TIME " + StageRecords.Clock(totals.Time);
        shotsLabel?.Text = "SHOTS " + totals.Shots;
        hitsLabel?.Text = totals.Shots > 0 ? $"HITS {totals.Hits} ({100 * totals.Hits / totals.Shots}%)" : "HITS " + totals.Hits;
        scoreLabel?.Text = "SCORE " + totals.Score;
    }

    /// <summary>The continue button: the ending goes and the clear's stage list comes.</summary>
    public void Continue()
    {
        Runtime.Scenes.Unload(SceneName);
        StageList.OpenByClear(Runtime);
    }
}
