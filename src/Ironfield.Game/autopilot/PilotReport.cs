using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Autopilot;

public enum PilotOutcome { Cleared, Lost, TimedOut }

/// <summary>
/// Tells what matters as it happens, one line each (a target destroyed, a hit taken, the stage cleared,
/// the tank lost), from what the screen shows, and keeps the outcome and the figures of the run.
/// </summary>
public sealed class PilotReport
{
    private readonly Runtime _runtime;
    private readonly TextWriter _out;
    private readonly double _startedAt;
    private int? _targets;
    private int? _hp;
    private int _shots;
    private int _hits;

    public PilotReport(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _out = output;
        _startedAt = runtime.Clock.Time;
    }

    public PilotOutcome? Outcome { get; private set; }
    public string? Stage { get; private set; }
    public int Destroyed { get; private set; }
    public int HitsTaken { get; private set; }
    public int? Hp => _hp;
    public double GameTime => _runtime.Clock.Time - _startedAt;

    /// <summary>Reads the screen and tells what changed since the last frame.</summary>
    public void Watch(HudReading hud)
    {
        if (Outcome is not null) return;
        if (_runtime.Scenes.IsLoaded("GameOver") || hud.Hp <= 0)
        {
            if (hud.Hp is { } last) _hp = last;
            Finish(PilotOutcome.Lost, "tank lost");
            return;
        }
        // The stage being played, not its caption: a caption is whatever text the list last showed.
        if (Chara_Flag.Instance.Static_Now_Stage_Flag is { Length: > 0 } stage) Stage = stage;
        if (hud.TargetsLeft is { } left)
        {
            if (_targets is { } before && left < before)
            {
                Destroyed += before - left;
                Tell($"target destroyed, {left} left");
            }
            _targets = left;
        }
        if (hud.Hp is { } hp)
        {
            if (_hp is { } had && hp < had)
            {
                HitsTaken += had - hp;
                Tell($"hit taken, HP {hp}");
            }
            _hp = hp;
        }
        if (_targets == 0) Finish(PilotOutcome.Cleared, $"stage {Stage} cleared");
    }

    /// <summary>The gun's count so far: shells fired and hit markers seen.</summary>
    public void Count(int shots, int hits)
    {
        if (Outcome is not null) return;
        _shots = shots;
        _hits = hits;
    }

    public void TimeOut() => Finish(PilotOutcome.TimedOut, "timed out");

    private void Finish(PilotOutcome outcome, string what)
    {
        Outcome = outcome;
        Tell(what);
        Tell(Summary);
    }

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"{Word(Outcome)}: stage {Stage ?? "?"}, {GameTime:0.0} s of game time, HP {_hp?.ToString(CultureInfo.InvariantCulture) ?? "?"} left, {Destroyed} targets destroyed, {HitsTaken} hits taken, {_hits} of {_shots} shots hit ({HitRate})");

    private string HitRate => _shots == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * _hits / _shots:0} %");

    private static string Word(PilotOutcome? outcome) => outcome switch
    {
        PilotOutcome.Cleared => "cleared",
        PilotOutcome.Lost => "lost",
        PilotOutcome.TimedOut => "timed out",
        _ => "playing",
    };

    public void Tell(string what) => _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot {GameTime,7:0.0} s: {what}"));
}
