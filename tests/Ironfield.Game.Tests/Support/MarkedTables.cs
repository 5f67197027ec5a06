using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tests.Support;

public static class MarkedTables
{
    /// <summary>The stage's table with its first <paramref name="count"/> targets down (all of them when null).</summary>
    public static string Marked(string stage, int? count = null)
    {
        var table = JsonTables.Parse(GameManager.InitialTableOf(stage)!);
        foreach (var key in table.Select(e => e.Key).Take(count ?? table.Count).ToList()) table[key] = 1;
        return JsonTables.Write(table);
    }
}
