/*
 * Loads ad identifiers from an optional JSON file laid over built-in values, and checks that the
 * log lines do not give them away. The load tests write ads.json into a temporary folder, pass a
 * list's Add as the log callback, then inspect the returned settings and the list.
 */
using Ironfield.Engine.Services;

namespace Ironfield.Engine.Tests.Services;

public sealed class AdSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null text means no file is written. Naming one identifier keeps the other built-in ones,
    /// while truncated JSON, an array root or a numeric AppId yields the whole built-in set.
    /// </summary>
    public static TheoryData<string?, AdSettings> Files => new()
    {
        { null, AdSettings.BuiltIn },
        { """{ "AppId": "app-7", "BannerUnit": "b-7", "InterstitialUnit": "i-7", "RewardedUnit": "r-7" }""",
          new AdSettings { AppId = "app-7", BannerUnit = "b-7", InterstitialUnit = "i-7", RewardedUnit = "r-7" } },
        { """{ "RewardedUnit": "r-only" }""", AdSettings.BuiltIn with { RewardedUnit = "r-only" } },
        { """{ "AppId": "app-7", """, AdSettings.BuiltIn },
        { """[ "app-7" ]""", AdSettings.BuiltIn },
        { """{ "AppId": 7 }""", AdSettings.BuiltIn },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_overrides_the_built_in_identifiers_it_names(string? text, AdSettings expected)
    {
        var path = Path.Combine(_dir, "ads.json");
        if (text is not null) File.WriteAllText(path, text);
        var log = new List<string>();

        Assert.Equal(expected, AdSettings.Load(path, log.Add));
        // Assert.All passes on an empty log, so a silent load is accepted here.
        Assert.All(log, line => Assert.DoesNotContain("app-7", line));
    }

    [Fact]
    public void A_broken_file_is_told_once_without_its_identifiers()
    {
        var path = Path.Combine(_dir, "ads.json");
        File.WriteAllText(path, """{ "AppId": "secret-app-id", """);
        var log = new List<string>();
        AdSettings.Load(path, log.Add);
        var line = Assert.Single(log);
        Assert.Contains(path, line);
        Assert.DoesNotContain("secret", line);
    }

    /// <summary>
    /// Six characters survive before the ellipsis; "abc" is shorter than that and becomes bullets
    /// instead of being shown whole.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-1234567890", "ca-app…")]
    [InlineData("abc", "•••")]
    [InlineData("", "")]
    public void A_masked_identifier_keeps_only_its_first_characters(string id, string masked) =>
        Assert.Equal(masked, AdSettings.Masked(id));
}
