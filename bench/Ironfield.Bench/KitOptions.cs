using System.Globalization;

namespace Ironfield.Bench;

/// <summary>A kit's "--name value" options, each with its default; anything else is refused.</summary>
public static class KitOptions
{
    /// <summary>The values by name, or null with one line on standard error.</summary>
    public static Dictionary<string, string>? Parse(string kit, string[] args, Dictionary<string, string> defaults)
    {
        var values = new Dictionary<string, string>(defaults);
        for (int i = 0; i < args.Length; i += 2)
        {
            string name = args[i].StartsWith("--") ? args[i][2..] : "";
            if (!defaults.ContainsKey(name) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"usage: {kit} {string.Join(' ', defaults.Select(d => $"[--{d.Key} {d.Value}]"))}");
                return null;
            }
            values[name] = args[i + 1];
        }
        return values;
    }

    public static bool Number(string text, double min, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && double.IsFinite(value);
}
