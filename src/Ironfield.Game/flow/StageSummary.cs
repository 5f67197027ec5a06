using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Flow;

/// <summary>
/// The stage-clear scene's summary: the figures of the clear just made (time, shots, hits, score, HP
/// left), kept as the stage's records, with the bests under them. Without a stage behind it (the scene
/// shown on its own) the summary stays hidden.
/// </summary>
public sealed class StageSummary : Behaviour
{
    public SceneObject? panel;
    public Label? timeLabel;
    public Label? shotsLabel;
    public Label? hitsLabel;
    public Label? scoreLabel;
    public Label? hpLabel;
    public Label? bestLabel;

    public ClearFigures? Figures { get; private set; }

    protected override void Started()
    {
        if (MissionTally.Of(Runtime) is not { } tally)
        {
            panel?.SetActive(false);
            return;
        }
        var clear = new ClearFigures(
            tally.Elapsed,
            tally.Shots,
            tally.Hits,
            Find("Panel_1")?.Get<ScoreManager>()?.Score ?? 0,
            Find("Tank")?.Get<TankHealth>()?.tankHP ?? 0);
        Figures = clear;
        var prefs = Runtime.Prefs();
        var stage = prefs.GetString("Now_Stage");
        var (newTime, newScore) = StageRecords.Keep(prefs, stage, clear);

        timeLabel?.Text = "TIME " + StageRecords.Clock(clear.Time);
        shotsLabel?.Text = "SHOTS " + clear.Shots;
        hitsLabel?.Text = "HITS " + clear.Hits;
        scoreLabel?.Text = "SCORE " + clear.Score;
        hpLabel?.Text = "HP " + clear.HP;
        bestLabel?.Text = $"BEST TIME {StageRecords.Clock(prefs.GetFloat(StageRecords.BestTimeKey(stage)))}{(newTime ? " NEW!" : "")}" +
                        $"   BEST SCORE {prefs.GetInt(StageRecords.BestScoreKey(stage))}{(newScore ? " NEW!" : "")}";
    }
}
