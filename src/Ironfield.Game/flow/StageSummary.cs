using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Flow;

/// <summary>
/// The stage-clear scene's summary: the figures of the clear just made (time, shots, hits, score, HP
/// left) with the bests under them, as the stage controller saved them. Without a stage behind it (the
/// scene shown on its own) the summary stays hidden.
/// </summary>
public sealed class StageSummary : Behaviour
{
    /// <summary>Shown in place of the bests when the stage was taken up part-played: its figures are this load's only.</summary>
    public const string NoRecordText = "途中から再開したため記録なし";

    public SceneObject? panel;
    public Label? timeLabel;
    public Label? shotsLabel;
    public Label? hitsLabel;
    public Label? scoreLabel;
    public Label? hpLabel;
    public Label? bestLabel;
    public Label? levelLabel;

    public ClearFigures? Figures { get; private set; }

    protected override void Started()
    {
        if (GameManager.Of(Runtime)?.Clear is not { } report)
        {
            panel?.SetActive(false);
            return;
        }
        var clear = report.Figures;
        Figures = clear;
        var prefs = Runtime.Prefs();
        var stage = prefs.GetString("Now_Stage");

        timeLabel?.Text = "TIME " + StageRecords.Clock(clear.Time);
        shotsLabel?.Text = "SHOTS " + clear.Shots;
        hitsLabel?.Text = "HITS " + clear.Hits;
        scoreLabel?.Text = "SCORE " + clear.Score;
        hpLabel?.Text = "HP " + clear.HP;
        levelLabel?.Text = Difficulty.SummaryLine(report.Level);
        bestLabel?.Text = !report.Recorded ? NoRecordText
            : $"BEST TIME {StageRecords.Clock(prefs.GetFloat(StageRecords.BestTimeKey(stage, report.Level)))}{(report.NewTime ? " NEW!" : "")}" +
              $"   BEST SCORE {prefs.GetInt(StageRecords.BestScoreKey(stage, report.Level))}{(report.NewScore ? " NEW!" : "")}";
    }
}
