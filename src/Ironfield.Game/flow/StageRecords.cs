using Ironfield.Engine.Storage;

namespace Ironfield.Game.Flow;

/// <summary>What one clear of a stage took and left: seconds of play, shells fired and hitting, score, the tank's HP.</summary>
public readonly record struct ClearFigures(float Time, int Shots, int Hits, int Score, int HP);

/// <summary>What a stage's clear wrote: its figures, whether they were kept as records (not when the stage was taken up with marks from an earlier visit), and which bests are new.</summary>
public sealed record ClearReport(ClearFigures Figures, bool Recorded, bool NewTime, bool NewScore, Level Level);

/// <summary>The campaign's figures: the latest clear of each stage, added up.</summary>
public readonly record struct CampaignTotals(int Stages, float Time, int Shots, int Hits, int Score);

/// <summary>
/// Each stage's best time and best score, and the figures of its latest clear, kept in the store under
/// keys of their own ("Best_Time_S1", "Best_Score_S1", "Last_Time_S1", ...; Easy's and Hard's end in
/// "_Easy" and "_Hard"), which the first-run set-up never writes, so a new game keeps them.
/// </summary>
public static class StageRecords
{
    public static string BestTimeKey(string stage, Level level = Level.Normal) => "Best_Time_" + stage + Difficulty.RecordSuffix(level);
    public static string BestScoreKey(string stage, Level level = Level.Normal) => "Best_Score_" + stage + Difficulty.RecordSuffix(level);
    private static string Last(string what, string stage, Level level) => $"Last_{what}_{stage}{Difficulty.RecordSuffix(level)}";

    /// <summary>Keeps the clear, a best only when it beats the one stored (or none is); the clear's own save makes it durable. Tells which bests are new.</summary>
    public static (bool Time, bool Score) Keep(PrefStore prefs, string stage, ClearFigures clear, Level level = Level.Normal)
    {
        string timeKey = BestTimeKey(stage, level), scoreKey = BestScoreKey(stage, level);
        bool time = !prefs.HasKey(timeKey) || clear.Time < prefs.GetFloat(timeKey);
        bool score = !prefs.HasKey(scoreKey) || clear.Score > prefs.GetInt(scoreKey);
        if (time) prefs.SetFloat(timeKey, clear.Time);
        if (score) prefs.SetInt(scoreKey, clear.Score);
        prefs.SetFloat(Last("Time", stage, level), clear.Time);
        prefs.SetInt(Last("Shots", stage, level), clear.Shots);
        prefs.SetInt(Last("Hits", stage, level), clear.Hits);
        prefs.SetInt(Last("Score", stage, level), clear.Score);
        return (time, score);
    }

    /// <summary>The latest clears of every stage at one difficulty, added up.</summary>
    public static CampaignTotals Totals(PrefStore prefs, Level level = Level.Normal)
    {
        var totals = new CampaignTotals();
        foreach (var stage in ProgressTables.StageKeys)
        {
            if (!prefs.HasKey(Last("Time", stage, level))) continue;
            totals = new CampaignTotals(
                totals.Stages + 1,
                totals.Time + prefs.GetFloat(Last("Time", stage, level)),
                totals.Shots + prefs.GetInt(Last("Shots", stage, level)),
                totals.Hits + prefs.GetInt(Last("Hits", stage, level)),
                totals.Score + prefs.GetInt(Last("Score", stage, level)));
        }
        return totals;
    }

    /// <summary>"2:05.3": minutes and seconds to a tenth.</summary>
    public static string Clock(float seconds)
    {
        var tenths = (int)MathF.Round(MathF.Max(seconds, 0f) * 10f);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }
}
