using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Plays the game through the player's own keys and mouse, from what the screen shows, with a person's
/// limits: it acts on what it saw a reaction time ago, turns the turret with its keys, knows only the
/// targets it has seen, and drives round obstacles on paths it plans from where it stands.
/// </summary>
public sealed class Pilot
{
    /// <summary>A run ends after this long, held frames (a cover left up) included.</summary>
    public const double DefaultTimeLimit = 20 * 60;
    /// <summary>Inside this an enemy tank gives chase and its gun finds the tank: back off out of it.</summary>
    private const float KeepOff = 14f;
    /// <summary>Mines matter only when they lie this close.</summary>
    private const float MineConcern = 12f;
    private const double BlockedPatience = 1.5;
    /// <summary>Near enough to a radar blip to see what stands there.</summary>
    private const float LookCloser = 8f;
    /// <summary>How far round a target one step of looking for a clear line goes, and when it is made.</summary>
    private const float FlankStep = 35f;
    private const float FlankReached = 1.5f;
    private const int MissesToMove = 2;

    private readonly Runtime _runtime;
    private readonly PilotMode _mode;
    private readonly double _timeLimit;
    private readonly double _startedAt;
    private readonly double _startedUp;
    private readonly Eyes _eyes;
    private readonly Recall _recall = new();
    private readonly Driver _driver;
    private readonly Scout _scout;
    private readonly Gunner _gunner;
    private readonly Striker _striker;
    private readonly CoverCloser _closer;
    private Guard? _guard;
    private double _blockedSince = double.NaN;
    private SceneObject? _blockedBy;
    private Vector3? _flank;
    private int _flankSide = 1;
    private bool _letGo;

    public Pilot(Runtime runtime, PilotMode mode, TextWriter output, double timeLimit = DefaultTimeLimit)
    {
        _runtime = runtime;
        _mode = mode;
        _timeLimit = timeLimit;
        _startedAt = runtime.Clock.Time;
        _startedUp = runtime.Clock.Uptime;
        _eyes = new Eyes(runtime);
        _driver = new Driver(runtime);
        _scout = new Scout(runtime);
        _gunner = new Gunner(runtime, _startedAt);
        _striker = new Striker(runtime);
        _closer = new CoverCloser(runtime);
        Report = new PilotReport(runtime, output);
    }

    public Hands Hands { get; } = new();
    public PilotReport Report { get; }
    public PilotOutcome? Outcome => Report.Outcome;
    public int Shots => _gunner.Shots;

    /// <summary>One frame at the controls: look, decide, and put the hands where they need to be.</summary>
    public void Tick()
    {
        var hud = HudReading.Read(_runtime);
        Report.Watch(hud);
        double now = _runtime.Clock.Time;
        if (Outcome is null && _runtime.Clock.Uptime - _startedUp > _timeLimit) Report.TimeOut();
        if (Outcome is not null)
        {
            if (!_letGo) Hands.LetGo(_runtime.Input);
            _letGo = true;
            return;
        }
        if (!_closer.Handle(_eyes, Hands)) Play(hud, now);
        Hands.Apply(_runtime.Input);
    }

    private void Play(HudReading hud, double now)
    {
        if (TankParts.Find(_runtime) is not { } tank) return;
        var at = tank.Hull.Position;
        _recall.Glance(now, _eyes);
        _recall.CatchUp(now);
        _gunner.Watch(now);
        // The stage controller sets the field up in its first frame; look over it once it stands.
        if (!_scout.Started && now - _startedAt > 0.5) _scout.StartAt(at);
        if (_scout.Started) _scout.LookAround(_eyes, at);

        if (hud.Defending)
        {
            Defend(tank, now);
            return;
        }
        var target = Choose(at, tank.Hull.Forward);
        if (_mode == PilotMode.Any && _striker.Work(target, tank, hud, _eyes, Hands, now)) return;
        if (target is not null) Engage(tank, target, now);
        else Explore(tank, now);
    }

    private void Defend(TankParts tank, double now)
    {
        var at = tank.Hull.Position;
        _guard ??= Guard.Take(_runtime, at);
        if (_guard is null) return;
        var attacker = _guard.Choose(_recall.Known, now);
        if (_guard.OutOfLine(at, _recall.Known) is { } aside)
        {
            // Keep shooting while stepping out of the line of fire.
            if (attacker is not null && _eyes.InPicture(attacker.Centre)) _gunner.TryFire(tank, attacker, _gunner.Lay(tank, attacker.Centre, Hands), Hands, now);
            _driver.DriveTo(tank.Hull, aside, 1f, Hands, now);
            return;
        }
        if (attacker is not null)
        {
            Engage(tank, attacker, now, keepOff: false);
            return;
        }
        _gunner.Lay(tank, at + tank.Hull.Forward * 10f, Hands);
        // Turn to what the radar shows; facing it and still not seeing it, go and look.
        if (_guard.LookTowards(RadarReading.Points(_runtime, at)) is { } look)
        {
            if (_driver.Face(tank.Hull, look, Hands, now)) _driver.DriveTo(tank.Hull, look, LookCloser, Hands, now);
        }
        else _driver.DriveTo(tank.Hull, _guard.Post, 1.5f, Hands, now);
    }

    /// <summary>The nearest enemy tank first, they shoot back; then the nearest structure; a mine only when close ahead.</summary>
    private Known? Choose(Vector3 at, Vector3 heading)
    {
        Known? best = null;
        float bestScore = float.MaxValue;
        foreach (var k in _recall.Known)
        {
            float d = Bearing.Flat(at, k.Centre);
            if (k.Kind == TargetKind.Mine && (d > MineConcern || MathF.Abs(Bearing.Turn(Bearing.Of(heading), Bearing.Of(k.Centre - at))) > 60f)) continue;
            float score = k.Kind switch { TargetKind.Mine => d - 100f, TargetKind.Tank => d - 15f, _ => d };
            if (score < bestScore)
            {
                best = k;
                bestScore = score;
            }
        }
        return best;
    }

    /// <param name="keepOff">Back away from an enemy tank that comes close: only where enemy tanks shoot at the tank.</param>
    private void Engage(TankParts tank, Known target, double now, bool keepOff = true)
    {
        var at = tank.Hull.Position;
        float distance = Bearing.Flat(at, target.Centre);
        // Only what is on screen is shot at: a target remembered out of the picture is looked at first,
        // which also shows whether it still stands.
        if (!_eyes.InPicture(target.Centre))
        {
            _gunner.Lay(tank, target.Centre, Hands);
            // Facing it and still not in the picture (too close below the view, or far): go to it.
            if (_driver.Face(tank.Hull, target.Centre, Hands, now)) _driver.DriveTo(tank.Hull, target.Centre, target.Radius + 3f, Hands, now);
            return;
        }
        float turn = _gunner.Lay(tank, target.Centre, Hands);
        _gunner.TryFire(tank, target, turn, Hands, now);

        // Blocked from the first laid look with no line until a laid look finds one: a turret that
        // wavers off its mark while the hull rocks does not start the wait again.
        bool laid = MathF.Abs(turn) < 3f;
        // The wait belongs to one target: a glance at another for a frame neither starts nor ends it.
        bool same = ReferenceEquals(target.Target, _blockedBy);
        if (laid && _gunner.ClearShot(tank, target) && Gunner.Level(tank.Muzzle, target))
        {
            if (same) _blockedSince = double.NaN;
            _flank = null;
        }
        else if (laid && (!same || double.IsNaN(_blockedSince)))
        {
            _blockedSince = now;
            _blockedBy = target.Target;
        }
        bool blocked = ReferenceEquals(target.Target, _blockedBy) && !double.IsNaN(_blockedSince);
        // Out of sight for a while where it was seen: go and look, it may be gone or hidden.
        bool lostToView = now - target.SeenAt > BlockedPatience;
        // Shells that showed no hit marker went into something on the way (a trunk the sight lines slip past).
        bool missing = _gunner.MissesInARow >= MissesToMove && ReferenceEquals(target.Target, _gunner.AimedAt);
        bool stuckBehindSomething = (blocked && now - _blockedSince > BlockedPatience) || lostToView || missing;

        if (keepOff && target.Kind == TargetKind.Tank && distance < KeepOff && !stuckBehindSomething)
        {
            var away = Vector3.Normalize((at - target.Centre) with { Y = 0f });
            _driver.DriveTo(tank.Hull, at + away * 5f, 0.5f, Hands, now);
        }
        else if (stuckBehindSomething) GoRound(tank, target, distance, now);
        else if (distance > Gunner.Reach - 3f) _driver.DriveTo(tank.Hull, target.Centre, Gunner.Reach - 5f, Hands, now);
    }

    /// <summary>
    /// Closes in on a target it cannot get a shot at; once close and still blocked (a tree or a wall
    /// between), works round it a step at a time until a line opens.
    /// </summary>
    private void GoRound(TankParts tank, Known target, float distance, double now)
    {
        var at = tank.Hull.Position;
        float near = target.Radius + 3f;
        if (distance > near + 1f)
        {
            _flank = null;
            _driver.DriveTo(tank.Hull, target.Centre, near, Hands, now);
            return;
        }
        if (_flank is not { } flank || Bearing.Flat(at, flank) <= FlankReached)
            _flank = flank = Around(target.Centre, at, _flankSide * FlankStep);
        _driver.DriveTo(tank.Hull, flank, FlankReached, Hands, now);
        // No way to that side: try the other.
        if (_driver.LastPlan != PathStatus.Complete)
        {
            _flankSide = -_flankSide;
            _flank = null;
        }
    }

    /// <summary>Where the tank would stand after going <paramref name="degrees"/> round the centre at its distance.</summary>
    private static Vector3 Around(Vector3 centre, Vector3 at, float degrees)
    {
        var offset = (at - centre) with { Y = 0f };
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(centre.X + offset.X * c + offset.Z * s, at.Y, centre.Z - offset.X * s + offset.Z * c);
    }

    private void Explore(TankParts tank, double now)
    {
        var at = tank.Hull.Position;
        _gunner.Lay(tank, at + tank.Hull.Forward * 10f, Hands);
        if (!_scout.Started) return;
        if (_scout.Next(at) is { } spot) _driver.DriveTo(tank.Hull, spot, 2f, Hands, now);
        else _scout.StartAt(at);
    }
}
