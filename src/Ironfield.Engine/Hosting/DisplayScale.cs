using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// The display's scale factor: its pixels per logical pixel, as the system reports it (a 4K screen at 200 %
/// says 2), or as <see cref="Variable"/> sets it where the system says something wrong. A value no display
/// has gives 1, told once.
/// </summary>
public sealed class DisplayScale
{
    /// <summary>The environment variable that overrides what the system reports: the program's name, then "_SCALE".</summary>
    public static string Variable => AppIdentity.Current.Name.ToUpperInvariant() + "_SCALE";

    private readonly float? _chosen;
    private string? _overrideProblem;
    private float? _reported;

    /// <param name="overrideText">The override's text (<see cref="Variable"/>), or null or empty for none.</param>
    public DisplayScale(string? overrideText)
    {
        if (string.IsNullOrWhiteSpace(overrideText)) return;
        if (float.TryParse(overrideText, NumberStyles.Float, CultureInfo.InvariantCulture, out var chosen) && ScreenScale.Usable(chosen)) _chosen = chosen;
        else _overrideProblem = $"{Variable}=\"{overrideText}\" is not a scale from {ScreenScale.Smallest.ToString(CultureInfo.InvariantCulture)} to {ScreenScale.Largest.ToString(CultureInfo.InvariantCulture)}; following the display's own";
    }

    /// <summary>The scale read from the environment.</summary>
    public static DisplayScale FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable));

    /// <summary>Display pixels per logical pixel.</summary>
    public float Value { get; private set; } = 1f;

    /// <summary>Whether <see cref="Value"/> is the override's rather than the system's.</summary>
    public bool Overridden => _chosen is not null;

    /// <summary>
    /// Takes what the system reports now; true when <see cref="Value"/> changed. <paramref name="problem"/> is a
    /// line for the log when the override or a newly reported value cannot be used.
    /// </summary>
    public bool Follow(float reported, out string? problem)
    {
        problem = _overrideProblem;
        _overrideProblem = null;
        float was = Value;
        if (_chosen is { } chosen) Value = chosen;
        // Equals, not ==: a display that keeps saying NaN is told about once.
        else if (_reported is not { } seen || !seen.Equals(reported))
        {
            _reported = reported;
            Value = ScreenScale.Usable(reported) ? reported : 1f;
            if (!ScreenScale.Usable(reported))
                problem ??= $"the display reports a scale of {reported.ToString(CultureInfo.InvariantCulture)}, which no display has; drawing at 1 (set {Variable} to choose one)";
        }
        return Value != was;
    }
}
