using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// What the heads-up display says, read off its labels as a player reads them; <paramref name="Defending"/>
/// while the facility's health bar shows.
/// </summary>
public readonly record struct HudReading(int? TargetsLeft, int? Hp, int? Charges, bool Defending)
{
    public static HudReading Read(Runtime runtime) => new(
        CountLeft(Text(runtime, "Canvas/Panel_1/TargetLabel")),
        Number(Text(runtime, "Canvas/Panel_1/HPLabel"), "HP:"),
        Number(Text(runtime, "Canvas/Panel_1/AirSupportLabel"), ""),
        runtime.Find("Canvas/Defence_HP") is { Active: true });

    private static string? Text(Runtime runtime, string path) => runtime.Find(path)?.Get<Label>()?.Text;

    /// <summary>"TARGET: 7" counts down; the defence's "TARGET: 40/100" counts up to its goal.</summary>
    private static int? CountLeft(string? text)
    {
        if (text is null || !text.StartsWith("TARGET:", StringComparison.Ordinal)) return null;
        // Read in place: the HUD is read every frame.
        var value = text.AsSpan("TARGET:".Length).Trim();
        int slash = value.IndexOf('/');
        if (slash >= 0)
            return Whole(value[..slash]) is { } done && Whole(value[(slash + 1)..]) is { } goal && value[(slash + 1)..].IndexOf('/') < 0
                ? Math.Max(0, goal - done) : Whole(value);
        return Whole(value);
    }

    private static int? Number(string? text, string prefix) =>
        text is not null && text.StartsWith(prefix, StringComparison.Ordinal) ? Whole(text.AsSpan(prefix.Length).Trim()) : null;

    private static int? Whole(ReadOnlySpan<char> s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
