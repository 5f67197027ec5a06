using System.Text;
using System.Text.Json.Nodes;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Flow;

/// <summary>The clear table and the stage target tables: their initial texts and how entries are read.</summary>
public static class ProgressTables
{
    public static readonly string[] StageKeys = ["S1", "S2", "S3", "S4", "S5", "S6", "S7"];

    /// <summary>
    /// "{ "K1": 0, "K2": 0,"K3": 0 }": the first pair after a blank, the second after a comma and a blank,
    /// the rest after bare commas. Saved stores hold these texts, so the spacing stays as it is.
    /// </summary>
    public static string InitialText(string keyPrefix, int count)
    {
        var text = new StringBuilder("{ ");
        text.Append($"\"{keyPrefix}1\": 0");
        for (int i = 2; i <= count; i++)
            text.Append(i == 2 ? ", " : ",").Append($"\"{keyPrefix}{i}\": 0");
        return text.Append(" }").ToString();
    }

    public static readonly string ClearInitialText = InitialText("S", 7);

    /// <summary>Entries whose value reads 1, and all entries.</summary>
    public static (int Destroyed, int Total) Count(JsonObject table)
    {
        int destroyed = 0;
        foreach (var entry in table)
            if (JsonTables.ReadInt(entry.Value) == 1) destroyed++;
        return (destroyed, table.Count);
    }

    public static bool Reads(JsonObject table, string key, int value) =>
        table.TryGetPropertyValue(key, out var node) && JsonTables.ReadInt(node) == value;
}
