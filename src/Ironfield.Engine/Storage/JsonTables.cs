using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ironfield.Engine.Storage;

/// <summary>Small JSON objects of 0/1 flags, kept as strings in the <see cref="PrefStore"/>.</summary>
public static class JsonTables
{
    // The keys are our own level and unlock names; writing them unescaped keeps the store readable.
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static JsonObject Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj)
            {
                // Duplicate keys only surface once the members are materialised; do it here.
                _ = obj.Count;
                return obj;
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new FormatException($"not a JSON object: {Quote(text)}", ex);
        }
        throw new FormatException($"not a JSON object: {Quote(text)}");
    }

    /// <summary>Reads a number or a numeric string as a 32-bit integer; anything else is a format error.</summary>
    public static int ReadInt(JsonNode? value)
    {
        string? text = null;
        if (value is JsonValue v)
        {
            // Tables are read every frame: an integer held as one is taken without writing it out as text.
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out int held)) return held;
            text = v.GetValueKind() switch
            {
                JsonValueKind.Number => v.ToJsonString(),
                JsonValueKind.String => v.GetValue<string>(),
                _ => null,
            };
        }

        if (text is not null &&
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return n;

        string shown = value is null ? "null" : value.ToJsonString(WriteOptions);
        throw new FormatException($"not an integer: {Quote(shown)}");
    }

    public static string Write(JsonObject table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return table.ToJsonString(WriteOptions);
    }

    private static string Quote(string text)
    {
        const int Max = 40;
        string flat = text.ReplaceLineEndings(" ");
        if (flat.Length > Max)
        {
            int cut = char.IsHighSurrogate(flat[Max - 1]) ? Max - 1 : Max;
            flat = flat[..cut] + "...";
        }
        return $"\"{flat}\"";
    }
}
