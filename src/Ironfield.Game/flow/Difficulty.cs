using System.Globalization;
using System.Text.Json.Nodes;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Flow;

public enum Level { Easy, Normal, Hard }

/// <summary>What one difficulty does to a stage's data (content/difficulty.json).</summary>
public sealed record LevelTuning(float EnemyFireInterval, float TargetHealth, int AttackersPerBatch)
{
    public static readonly LevelTuning AsGiven = new(1f, 1f, 0);
}

/// <summary>
/// The run's difficulty: the player's setting, or --difficulty for one run. It tunes only stage data as a
/// stage starts and as attackers are sent: enemy guns' fire intervals, targets' health, attackers per batch.
/// Records are kept apart per difficulty; Normal's keep the keys they always had.
/// </summary>
public sealed class Difficulty
{
    public const string FileName = "difficulty.json";

    /// <summary>How a recording says the session ran at a level of its own (then its name follows).</summary>
    public const string RecordedFlag = "--difficulty=";

    private readonly Dictionary<Level, LevelTuning> _table;

    private Difficulty(Dictionary<Level, LevelTuning> table) => _table = table;

    public static Difficulty Of(Runtime runtime) => runtime.Own(() => new Difficulty(Read(runtime.Content.Root)));

    /// <summary>The player's choice, from the settings.</summary>
    public Level Chosen { get; set; } = Level.Normal;

    /// <summary>This run's --difficulty, over the choice.</summary>
    public Level? Override { get; set; }

    public Level Current => Override ?? Chosen;

    public LevelTuning Tuning => _table.GetValueOrDefault(Current, LevelTuning.AsGiven);

    public static string NameOf(Level level) => level.ToString().ToLowerInvariant();

    /// <summary>The level --difficulty asks for, or the one a replay's recording names; a name that is no level is a bad flag.</summary>
    public static Level? OverrideFor(HostOptions options, IReadOnlyList<string>? recordedFlags)
    {
        var name = recordedFlags is not null
            ? recordedFlags.FirstOrDefault(f => f.StartsWith(RecordedFlag, StringComparison.Ordinal))?[RecordedFlag.Length..]
            : options.Difficulty;
        if (name is null) return null;
        return Parse(name) ?? throw new FormatException($"--difficulty expects easy, normal or hard, not \"{name}\"");
    }

    public static Level? Parse(string name) => name switch
    {
        "easy" => Level.Easy,
        "normal" => Level.Normal,
        "hard" => Level.Hard,
        _ => null,
    };

    /// <summary>The level's name for the player, in the game's source language.</summary>
    public static string Caption(Level level) => level switch
    {
        Level.Easy => "やさしい",
        Level.Hard => "むずかしい",
        _ => "ふつう",
    };

    /// <summary>The summary's line naming the level.</summary>
    public static string SummaryLine(Level level) => level switch
    {
        Level.Easy => "難易度：やさしい",
        Level.Hard => "難易度：むずかしい",
        _ => "難易度：ふつう",
    };

    /// <summary>What a record key of this level ends with: nothing for Normal, so its records keep their keys.</summary>
    public static string RecordSuffix(Level level) => level == Level.Normal ? "" : "_" + level;

    /// <summary>Tunes everything under <paramref name="root"/> for the current level; Normal leaves it as given.</summary>
    public void Tune(SceneObject root)
    {
        var t = Tuning;
        if (t == LevelTuning.AsGiven) return;
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components)
                switch (c)
                {
                    case EnemyGun gun when gun.shotInterval > 0:
                        gun.shotInterval = MathF.Max(1f, MathF.Round(gun.shotInterval * t.EnemyFireInterval));
                        break;
                    case DestructibleTarget target:
                        target.objectHP = Math.Max(1, (int)MathF.Round(target.objectHP * t.TargetHealth));
                        break;
                    case Enemy_pop spawner when spawner.maxNumOfEnemys > 0:
                        spawner.maxNumOfEnemys = Math.Max(1, spawner.maxNumOfEnemys + t.AttackersPerBatch);
                        break;
                }
    }

    /// <summary>The table; a file that is missing or damaged is a content fault, named in one line.</summary>
    private static Dictionary<Level, LevelTuning> Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        try
        {
            var levels = (JsonNode.Parse(File.ReadAllText(path)) as JsonObject)?["levels"] as JsonObject
                ?? throw new FormatException("it has no \"levels\" object");
            var table = new Dictionary<Level, LevelTuning>();
            foreach (var (name, node) in levels)
            {
                var level = Parse(name) ?? throw new FormatException($"\"{name}\" is no difficulty");
                table[level] = new LevelTuning(
                    Number(node, "enemyFireInterval"), Number(node, "targetHealth"), (int)Number(node, "attackersPerBatch"));
            }
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            throw new SceneFormatException(path, 1, "", e.Message);
        }
    }

    private static float Number(JsonNode? node, string member) =>
        node?[member] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)
            ? (float)d
            : throw new FormatException($"\"{member}\" is missing or not a number");
}
