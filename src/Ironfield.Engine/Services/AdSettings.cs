using System.Text.Json;

namespace Ironfield.Engine.Services;

/// <summary>
/// The advertising identifiers: one application and three ad units. They belong to the player's
/// install, not to the code, so they come from ads.json in the user's config folder; anything the
/// file leaves out keeps the built-in value.
/// </summary>
public sealed record AdSettings
{
    public string AppId { get; init; } = "ironfield-app-local";
    public string BannerUnit { get; init; } = "ironfield-banner-local";
    public string InterstitialUnit { get; init; } = "ironfield-interstitial-local";
    public string RewardedUnit { get; init; } = "ironfield-rewarded-local";

    public static AdSettings BuiltIn { get; } = new();

    /// <summary>$XDG_CONFIG_HOME/ironfield/ads.json, or ~/.config/ironfield/ads.json when the variable is unset or not absolute.</summary>
    public static string DefaultPath(Func<string, string?>? environment = null, string? home = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config))
            config = Path.Combine(home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "ironfield", "ads.json");
    }

    /// <summary>The file's identifiers over the built-in ones; a missing file is no fault, a broken one is told in one line.</summary>
    public static AdSettings Load(string path, Action<string>? log = null)
    {
        if (!File.Exists(path)) return BuiltIn;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no JSON object");
            var root = doc.RootElement;
            return new AdSettings
            {
                AppId = Read(root, "AppId", BuiltIn.AppId),
                BannerUnit = Read(root, "BannerUnit", BuiltIn.BannerUnit),
                InterstitialUnit = Read(root, "InterstitialUnit", BuiltIn.InterstitialUnit),
                RewardedUnit = Read(root, "RewardedUnit", BuiltIn.RewardedUnit),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The message names the file and the fault, never an identifier.
            log?.Invoke($"{path}: unreadable ({e.GetType().Name}); built-in advertising identifiers in use");
            return BuiltIn;
        }
    }

    private static string Read(JsonElement root, string name, string fallback) =>
        root.TryGetProperty(name, out var v) ? v.GetString() ?? fallback : fallback;

    /// <summary>An identifier fit for the screen or a log: its first characters only.</summary>
    public static string Masked(string id) => id.Length <= 6 ? new string('•', id.Length) : id[..6] + "…";
}
