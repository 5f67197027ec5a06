using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Flow;

/// <summary>The targets on the field that still count towards the stage's clear.</summary>
public static class StageTargets
{
    /// <summary>The stage won by a number of falls rather than by its table: every live target counts there, its spawned attackers too.</summary>
    public const string DefenceStage = "S6";

    public static List<SceneObject> Remaining(Runtime runtime)
    {
        var found = new List<SceneObject>();
        var stage = Chara_Flag.Instance.Static_Now_Stage_Flag;
        try
        {
            var table = JsonTables.Parse(runtime.Prefs().GetString(stage));
            foreach (var target in runtime.FindAll<DestructibleTarget>())
            {
                var o = target.Owner;
                if (o.Active && (stage == DefenceStage || ProgressTables.Reads(table, DestructibleTarget.TableKey(o.Name), 0))) found.Add(o);
            }
        }
        catch (FormatException) { }   // a damaged table is the stage controller's to report
        return found;
    }
}
