using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Cli;

/// <summary>What the game expects of every key it reads, and the stored values that do not read that way.</summary>
public static class ProgressCheck
{
    private static readonly (string Key, PrefType Type)[] Plain =
    [
        ("Reg", PrefType.Int), ("Id", PrefType.String), ("Nickname", PrefType.String), ("Now_Stage", PrefType.String),
        ("Now_Stage_Info", PrefType.String), ("Air_Support", PrefType.Int), ("Enemy_Wave", PrefType.Int),
        ("Clear_Now", PrefType.Int), ("TimeBetweenShot", PrefType.Float),
    ];

    /// <summary>"Clear" and the stage tables "S1" to "S7": the keys that hold JSON.</summary>
    public static IEnumerable<string> Tables => ProgressTables.StageKeys.Prepend("Clear");

    /// <summary>The text a table starts from; null for a key that is no table.</summary>
    public static string? InitialText(string key) =>
        key == "Clear" ? ProgressTables.ClearInitialText : GameManager.InitialTableOf(key);

    /// <summary>One "KEY: what is wrong" line per key the game could not use as it stands, in key-table order.</summary>
    public static List<string> Problems(PrefStore store)
    {
        var problems = new List<string>();
        foreach (var (key, type) in Plain)
        {
            if (store.TypeOf(key) is { } actual && actual != type)
                problems.Add($"{key}: is {Article(actual)}, not {Article(type)}");
        }
        if (store.TypeOf("Now_Stage") == PrefType.String && !ProgressTables.StageKeys.Contains(store.GetString("Now_Stage")))
            problems.Add($"Now_Stage: \"{store.GetString("Now_Stage")}\" is no stage key");

        // Without "Reg" the next stage start writes every table afresh, so only a set-up store needs them.
        bool setUp = store.HasKey("Reg");
        foreach (var key in Tables)
        {
            if (TableProblem(store, key, setUp) is { } why) problems.Add($"{key}: {why}");
        }
        return problems;
    }

    private static string? TableProblem(PrefStore store, string key, bool required)
    {
        switch (store.TypeOf(key))
        {
            case null: return required ? "missing" : null;
            case PrefType.String: break;
            case var other: return $"is {Article(other.Value)}, not a JSON table";
        }
        System.Text.Json.Nodes.JsonObject table;
        try { table = JsonTables.Parse(store.GetString(key)); }
        catch (FormatException e) { return e.Message; }

        var expected = JsonTables.Parse(InitialText(key)!).Select(m => m.Key).ToList();
        var faults = new List<string>();
        foreach (var (member, value) in table)
        {
            bool known = expected.Contains(member) || (key == "Clear" && member == "S8");
            if (!known) faults.Add($"unknown key \"{member}\"");
            else if (!ReadsFlag(value)) faults.Add($"\"{member}\" is {value?.ToJsonString() ?? "null"}, not 0 or 1");
        }
        var missing = expected.Where(k => !table.ContainsKey(k)).ToList();
        if (missing.Count > 0)
            faults.Add("lacks " + string.Join(", ", missing.Take(3).Select(k => $"\"{k}\"")) + (missing.Count > 3 ? $" and {missing.Count - 3} more" : ""));
        return faults.Count > 0 ? string.Join("; ", faults) : null;
    }

    private static bool ReadsFlag(System.Text.Json.Nodes.JsonNode? value)
    {
        try { return JsonTables.ReadInt(value) is 0 or 1; }
        catch (FormatException) { return false; }
    }

    private static string Article(PrefType type) => type switch
    {
        PrefType.Int => "an int",
        PrefType.Float => "a float",
        _ => "a string",
    };
}
