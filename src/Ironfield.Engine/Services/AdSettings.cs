using System.Text.Json;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Services;

/// <summary>
/// The advertising identifiers: one application and three ad units. They belong to the player's
/// install, not to the code, so they come from ads.json in the user's config folder; anything the
/// file leaves out keeps the built-in value.
/// </summary>
public sealed record AdSettings
{
    public string AppId { get; init; } = "local-app";
    public string BannerUnit { get; init; } = "local-banner";
    public string InterstitialUnit { get; init; } = "local-interstitial";
    public string RewardedUnit { get; init; } = "local-rewarded";

    public static AdSettings BuiltIn { get; } = new();

    /// <summary>ads.json in the program's config folder; null when there is no such folder.</summary>
    public static string? DefaultPath(AppFolders folders) => folders.Config is { } config ? Path.Combine(config, "ads.json") : null;

    /// <summary>The settings of the program's config folder, or the built-in ones.</summary>
    public static AdSettings LoadDefault(Action<string>? log = null) =>
        DefaultPath(AppIdentity.Current.Folders) is { } path ? Load(path, log) : BuiltIn;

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
