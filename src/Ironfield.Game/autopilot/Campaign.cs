using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Autopilot;

/// <summary>How the first try at one stage of a campaign went.</summary>
public sealed record StageTry(string Stage, PilotOutcome Outcome, double Seconds, int HitsTaken, int Hits, int Shots);

/// <summary>
/// Plays stages one after another the way a player reaches them: the first from wherever the run starts
/// (a new game on a fresh store), each next one chosen in the stage list the clear opens. A lost stage is
/// tried again from the game-over screen, as a player would, so the stages after it are still reached; only
/// each stage's first try counts.
/// </summary>
public sealed class Campaign
{
    /// <summary>How long a menu may take to offer what the pilot looks for before the run gives up.</summary>
    private const double MenuPatience = 30;
    private const double TakeIn = 1.0;

    private readonly Runtime _runtime;
    private readonly FrameHost _host;
    private readonly PilotMode _mode;
    private readonly PilotSkill _skill;
    private readonly int _seed;
    private readonly TextWriter _output;
    private readonly Hands _hands = new();
    private readonly ScreenControls _controls;
    private readonly Eyes _eyes;

    public Campaign(Runtime runtime, FrameHost host, PilotMode mode, PilotSkill skill, int seed, TextWriter output)
    {
        _runtime = runtime;
        _host = host;
        _mode = mode;
        _skill = skill;
        _seed = seed;
        _output = output;
        _controls = new ScreenControls(runtime);
        _eyes = new Eyes(runtime);
        // Between stages the seat is empty and these hands are on the controls.
        PilotSeat.Of(runtime).Ticked += pilot =>
        {
            if (pilot is null) _hands.Apply(runtime.Input);
        };
    }

    /// <summary>Plays through <paramref name="through"/>, or until a stage cannot be got past; the first try of each stage reached.</summary>
    public List<StageTry> Play(string through, int retries = 2)
    {
        var tries = new List<StageTry>();
        while (true)
        {
            int attempt = 0;
            Pilot pilot;
            do
            {
                pilot = Fly();
                if (pilot.Outcome is not { } outcome) return tries;
                var stage = pilot.Report.Stage ?? "?";
                if (attempt == 0)
                {
                    var first = new StageTry(stage, outcome, pilot.Report.GameTime, pilot.Report.HitsTaken, pilot.Hits, pilot.Shots);
                    tries.Add(first);
                    _output.WriteLine(Line(first));
                }
                if (outcome == PilotOutcome.Cleared) break;
                if (outcome == PilotOutcome.TimedOut || ++attempt > retries || !Retry()) return tries;
            }
            while (true);
            var cleared = pilot.Report.Stage;
            if (cleared is null || cleared == through || Next(cleared) is not { } next || !Choose(next)) return tries;
        }
    }

    public static string Line(StageTry t) => string.Create(CultureInfo.InvariantCulture,
        $"first try: {t.Stage} {Word(t.Outcome)} {t.Seconds:0.0} s, {t.HitsTaken} hits taken, {t.Hits} of {t.Shots} shots hit");

    private static string Word(PilotOutcome outcome) => outcome switch
    {
        PilotOutcome.Cleared => "cleared",
        PilotOutcome.Lost => "lost",
        _ => "timed-out",
    };

    private static string? Next(string stage)
    {
        int i = Array.IndexOf(ProgressTables.StageKeys, stage);
        return i >= 0 && i + 1 < ProgressTables.StageKeys.Length ? ProgressTables.StageKeys[i + 1] : null;
    }

    private Pilot Fly()
    {
        var seat = PilotSeat.Of(_runtime);
        var pilot = new Pilot(_runtime, _mode, _output, skill: _skill, seed: _seed);
        seat.Take(pilot);
        while (pilot.Outcome is null && _host.NextFrame()) { }
        if (pilot.Outcome is null) pilot.Report.TimeOut();
        seat.Leave(_runtime);
        return pilot;
    }

    /// <summary>The game-over screen's retry, pressed once the screen has been taken in; then the stage to start.</summary>
    private bool Retry()
    {
        if (!Until(() => _runtime.Scenes.IsLoaded("GameOver"))) return false;
        Wait(TakeIn);
        _hands.Tap(Key.Enter);
        return StageStarted(null);
    }

    /// <summary>Picks the stage in the list the clear opens: scrolled to if need be, then clicked.</summary>
    private bool Choose(string stage)
    {
        bool Entry(SceneObject o) => o.Get<Button>() is not null && o.GetInChildren<Label>()?.Text.StartsWith(stage + " ", StringComparison.Ordinal) == true;
        bool List(SceneObject o) => o.Get<ScrollList>() is not null;
        double until = _runtime.Clock.Uptime + MenuPatience;
        while (_runtime.Clock.Uptime < until)
        {
            if (!_host.NextFrame()) return false;
            if (!_runtime.Scenes.IsLoaded("Stage_Select")) continue;
            var screen = _eyes.ScreenSize;
            if (_controls.Where(Entry, screen) is { } at)
            {
                Wait(TakeIn / 2);
                _hands.Click(at);
                return StageStarted(stage);
            }
            if (_controls.Laid(Entry, screen) is not null && _controls.Laid(List, screen) is { } over) _hands.Scroll(over, -1f);
        }
        return false;
    }

    /// <summary>Waits for the stage's field: its tank in place and its targets told on the HUD.</summary>
    private bool StageStarted(string? stage) => Until(() =>
        !_runtime.Scenes.IsLoaded("GameOver") && !_runtime.Scenes.IsLoaded("Stage_Select") && TankParts.Find(_runtime) is not null
        && (stage is null || Chara_Flag.Instance.Static_Now_Stage_Flag == stage) && HudReading.Read(_runtime).TargetsLeft is > 0);

    private bool Until(Func<bool> done)
    {
        double until = _runtime.Clock.Uptime + MenuPatience;
        while (!done())
            if (_runtime.Clock.Uptime >= until || !_host.NextFrame()) return false;
        return true;
    }

    private void Wait(double seconds)
    {
        double until = _runtime.Clock.Uptime + seconds;
        while (_runtime.Clock.Uptime < until && _host.NextFrame()) { }
    }
}
