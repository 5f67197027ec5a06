using System.Text.Json.Nodes;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Flow;

/// <summary>The targets on the field that still count towards the stage's clear.</summary>
public sealed class StageTargets
{
    /// <summary>The stage won by a number of falls rather than by its table: every live target counts there, its spawned attackers too.</summary>
    public const string DefenceStage = "S6";

    // Asked every frame by the radar: the lists are kept and the table is parsed only when its text changes.
    private readonly List<DestructibleTarget> _all = new();
    private readonly List<SceneObject> _found = new();
    private string? _tableText;
    private JsonObject? _table;

    public static List<SceneObject> Remaining(Runtime runtime) => [.. new StageTargets().Of(runtime)];

    /// <summary>The targets still counted now; the list is this finder's own and is refilled at the next call.</summary>
    public IReadOnlyList<SceneObject> Of(Runtime runtime)
    {
        _found.Clear();
        var stage = Chara_Flag.Instance.Static_Now_Stage_Flag;
        try
        {
            var text = runtime.Prefs().GetString(stage);
            if (!ReferenceEquals(text, _tableText) && text != _tableText)
            {
                _table = JsonTables.Parse(text);
                _tableText = text;
            }
            _all.Clear();
            runtime.FindAll(_all);
            foreach (var target in _all)
            {
                var o = target.Owner;
                if (o.Active && (stage == DefenceStage || ProgressTables.Reads(_table!, DestructibleTarget.TableKey(o.Name), 0))) _found.Add(o);
            }
        }
        catch (FormatException) { }   // a damaged table is the stage controller's to report
        return _found;
    }
}
