using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Plays the game through the player's own keys and mouse, from what the screen shows, with a person's
/// limits (its skill's): it acts on what it saw a reaction time ago, turns the turret with its keys and
/// stops it a little off the mark, knows only the targets it has seen, drives round obstacles on paths it
/// plans from where it stands, and when it has got nowhere for a while says so and works its way out.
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
    /// <summary>Misses in a row that say something is in the way; a shakier hand expects more of its own.</summary>
    private readonly int _missesToMove;
    /// <summary>After getting nowhere: how long to drive off, how far, and how long to leave that target alone.</summary>
    private const double EscapeFor = 5;
    private const float EscapeDistance = 10f;
    private const double ShunFor = 30;
    /// <summary>In the defence, this long with no attacker near the facility and the pilot goes looking for one.</summary>
    private const double QuietPatience = 8;
    /// <summary>How far short of a point on the near side of the view the tank stands to have it in the picture.</summary>
    private const float VantageDistance = 10f;
    /// <summary>Vantages tried in turn, in degrees round from straight back along the view.</summary>
    private static readonly float[] VantageTurns = [0f, 50f, -50f, 100f, -100f, 180f];

    private readonly Runtime _runtime;
    private readonly PilotMode _mode;
    private readonly double _timeLimit;
    private readonly double _startedAt;
    private readonly double _startedUp;
    private readonly Eyes _eyes;
    private readonly Random _random;
    private readonly Recall _recall;
    private readonly StuckWatch _stuck = new();
    private readonly Dictionary<SceneObject, double> _shunned = new();
    private readonly List<SceneObject> _unshun = new();
    private readonly Driver _driver;
    private readonly Scout _scout;
    private readonly Gunner _gunner;
    private readonly Striker _striker;
    private readonly CoverCloser _closer;
    private Guard? _guard;
    private TankParts? _tank;
    private readonly RadarReading _radar = new();
    private double _blockedSince = double.NaN;
    private SceneObject? _blockedBy;
    private Vector3? _flank;
    private int _flankSide = 1;
    private bool _letGo;
    private Vector3? _after;
    private SceneObject? _fighting;
    private Vector3 _escapeTo;
    private double _escapeUntil = double.NegativeInfinity;
    private double _quietSince = double.NaN;
    private int _hitsSeen;
    private int _destroyedSeen;
    private Vector3? _vantageFor;
    private Vector3 _vantageAt;
    private int _vantageTurn;

    public Pilot(Runtime runtime, PilotMode mode, TextWriter output, double timeLimit = DefaultTimeLimit, PilotSkill skill = PilotSkill.Expert, int seed = 0)
    {
        _runtime = runtime;
        _mode = mode;
        _timeLimit = timeLimit;
        Skill = skill;
        _startedAt = runtime.Clock.Time;
        _startedUp = runtime.Clock.Uptime;
        // Its own numbers: the game's stream stays as the seed makes it, whoever plays.
        _random = new Random(seed * 3 + (int)skill);
        var limits = skill.Limits();
        _missesToMove = 2 + (int)(limits.AimError / 4f);
        _eyes = new Eyes(runtime);
        _recall = new Recall(limits, _random);
        _driver = new Driver(runtime);
        _scout = new Scout(runtime);
        _gunner = new Gunner(runtime, _eyes, limits, _random, _startedAt);
        _striker = new Striker(runtime);
        _closer = new CoverCloser(runtime);
        Report = new PilotReport(runtime, output);
    }

    public Hands Hands { get; } = new();
    public PilotReport Report { get; }
    public PilotSkill Skill { get; }
    public PilotOutcome? Outcome => Report.Outcome;
    public int Shots => _gunner.Shots;
    public int Hits => _gunner.Hits;

    /// <summary>One frame at the controls: look, decide, and put the hands where they need to be.</summary>
    public void Tick()
    {
        var hud = HudReading.Read(_runtime);
        Report.Count(_gunner.Shots, _gunner.Hits);
        Report.Watch(hud);
        double now = _runtime.Clock.Time;
        if (Outcome is null && _runtime.Clock.Uptime - _startedUp > _timeLimit) Report.TimeOut();
        if (Outcome is not null)
        {
            if (!_letGo) Hands.LetGo(_runtime.Input);
            _letGo = true;
            return;
        }
        if (!_closer.Handle(_eyes, Hands))
        {
            _after = null;
            _fighting = null;
            Play(hud, now);
            WatchForGettingNowhere(now);
        }
        Hands.Apply(_runtime.Input);
    }

    private void WatchForGettingNowhere(double now)
    {
        if (Tank() is not { } tank) return;
        if (_gunner.Hits != _hitsSeen || Report.Destroyed != _destroyedSeen)
        {
            _hitsSeen = _gunner.Hits;
            _destroyedSeen = Report.Destroyed;
            _stuck.Progress(now);
        }
        var at = tank.Hull.Position;
        var goal = _fighting is { } fought && Remembered(fought) is { } known ? known.Centre : _after;
        if (!_stuck.Watch(at, goal, now)) return;
        Report.Tell(string.Create(CultureInfo.InvariantCulture, $"stuck at x {at.X:0.0} z {at.Z:0.0}"));
        if (_fighting is { } given) _shunned[given] = now + ShunFor;
        if (_after is { } place) _scout.GiveUp(place);
        _escapeTo = EscapePoint(at, goal ?? at + tank.Hull.Forward);
        _escapeUntil = now + EscapeFor;
    }

    /// <summary>The tank as last found, looked for afresh once it is gone.</summary>
    private TankParts? Tank()
    {
        if (_tank is { Hull.IsDestroyed: false, Muzzle.IsDestroyed: false }) return _tank;
        return _tank = TankParts.Find(_runtime);
    }

    private Known? Remembered(SceneObject target)
    {
        var known = _recall.Known;
        for (int i = 0; i < known.Count; i++)
            if (known[i].Target == target) return known[i];
        return null;
    }

    /// <summary>Somewhere open about ten units off, away from what held the pilot, to one side or the other.</summary>
    private Vector3 EscapePoint(Vector3 at, Vector3 from)
    {
        var away = (at - from) with { Y = 0f };
        float heading = away.LengthSquared() > 0.01f ? Bearing.Of(away) : 0f;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            float angle = (heading + (float)(_random.NextDouble() * 240.0 - 120.0)) * MathF.PI / 180f;
            var p = at + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * EscapeDistance;
            if (_runtime.Navigation.IsWalkable(p)) return p;
        }
        return at - Vector3.Normalize(away.LengthSquared() > 0.01f ? -away : Vector3.UnitZ) * EscapeDistance;
    }

    private bool Drive(TankParts tank, Vector3 goal, float arrive, double now)
    {
        bool arrived = _driver.DriveTo(tank.Hull, goal, arrive, Hands, now);
        if (!arrived) _after = goal;
        return arrived;
    }

    private void Play(HudReading hud, double now)
    {
        if (Tank() is not { } tank) return;
        var at = tank.Hull.Position;
        _recall.Glance(now, _eyes);
        _recall.CatchUp(now);
        _gunner.Watch(now);
        // The stage controller sets the field up in its first frame; look over it once it stands.
        if (!_scout.Started && now - _startedAt > 0.5) _scout.StartAt(at);
        if (_scout.Started) _scout.LookAround(_eyes, at);

        if (now < _escapeUntil)
        {
            _gunner.Lay(tank, at + tank.Hull.Forward * 10f, Hands);
            if (!Drive(tank, _escapeTo, 1.5f, now)) return;
            _escapeUntil = double.NegativeInfinity;
        }
        Unshun(now);
        if (hud.Defending)
        {
            Defend(tank, now);
            return;
        }
        var target = Choose(at, tank.Hull.Forward);
        if (_mode == PilotMode.Any && _striker.Work(target, tank, hud, _eyes, Hands, _gunner.Reach, now)) return;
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
            if (attacker is not null && _eyes.InPicture(attacker.Centre)) _gunner.TryFire(tank, attacker, _gunner.LayOn(tank, attacker, Hands), Hands, now);
            Drive(tank, aside, 1f, now);
            return;
        }
        if (attacker is not null)
        {
            _quietSince = double.NaN;
            Engage(tank, attacker, now, keepOff: false);
            return;
        }
        _gunner.Lay(tank, at + tank.Hull.Forward * 10f, Hands);
        // Turn to what the radar shows; facing it and still not seeing it, go and look. Nothing coming for
        // a while, the last of a batch is somewhere far off: go and find it.
        var blips = _radar.Points(_runtime, at);
        if (double.IsNaN(_quietSince)) _quietSince = now;
        if ((_guard.LookTowards(blips) ?? (now - _quietSince > QuietPatience ? _guard.LookTowards(blips, anywhere: true) : null)) is { } look)
        {
            // Near enough and still not made out (under the view, off its side, behind the facility): look from elsewhere.
            if (_eyes.NearSideOfView(look) || Bearing.Flat(at, look) <= LookCloser) LookFromElsewhere(tank, look, now);
            else if (_driver.Face(tank.Hull, look, Hands, now)) Drive(tank, look, LookCloser, now);
        }
        else Drive(tank, _guard.Post, 1.5f, now);
    }

    /// <summary>The nearest enemy tank first, they shoot back; then the nearest structure; a mine only when close ahead.</summary>
    private Known? Choose(Vector3 at, Vector3 heading)
    {
        Known? best = null;
        float bestScore = float.MaxValue;
        var known = _recall.Known;
        for (int i = 0; i < known.Count; i++)
        {
            var k = known[i];
            if (_shunned.ContainsKey(k.Target)) continue;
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
        _fighting = target.Target;
        float distance = Bearing.Flat(at, target.Centre);
        // Only what is on screen is shot at: a target remembered out of the picture is looked at first,
        // which also shows whether it still stands.
        if (!_eyes.InPicture(target.Centre))
        {
            _gunner.LayOn(tank, target, Hands);
            // Behind the view or under it, or close by and still out of it: nearer shows it no better, so look from elsewhere.
            if (_eyes.NearSideOfView(target.Centre) || distance <= target.Radius + 3f) LookFromElsewhere(tank, target.Centre, now);
            // Facing it and still not in the picture (far): go to it.
            else if (_driver.Face(tank.Hull, target.Centre, Hands, now)) Drive(tank, target.Centre, target.Radius + 3f, now);
            return;
        }
        float turn = _gunner.LayOn(tank, target, Hands);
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
        bool missing = _gunner.MissesInARow >= _missesToMove && ReferenceEquals(target.Target, _gunner.AimedAt);
        bool stuckBehindSomething = (blocked && now - _blockedSince > BlockedPatience) || lostToView || missing;

        if (keepOff && target.Kind == TargetKind.Tank && distance < KeepOff && !stuckBehindSomething)
        {
            var away = Vector3.Normalize((at - target.Centre) with { Y = 0f });
            Drive(tank, at + away * 5f, 0.5f, now);
        }
        else if (stuckBehindSomething) GoRound(tank, target, distance, now);
        else if (distance > _gunner.Reach - 3f) Drive(tank, target.Centre, _gunner.Reach - 5f, now);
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
            Drive(tank, target.Centre, near, now);
            return;
        }
        if (_flank is not { } flank || Bearing.Flat(at, flank) <= FlankReached)
            _flank = flank = Around(target.Centre, at, _flankSide * FlankStep);
        Drive(tank, flank, FlankReached, now);
        // No way to that side: try the other.
        if (_driver.LastPlan != PathStatus.Complete)
        {
            _flankSide = -_flankSide;
            _flank = null;
        }
    }

    /// <summary>
    /// Open ground short of the point on the side the view looks from, so that the point lies ahead in the
    /// picture; straight back first, then a little to either side.
    /// </summary>
    private Vector3 Vantage(Vector3 point, Vector3 at)
    {
        var heading = Bearing.Of(-_eyes.ViewHeading) + VantageTurns[_vantageTurn % VantageTurns.Length];
        var back = new Vector3(MathF.Sin(heading * Angles.Deg2Rad), 0f, MathF.Cos(heading * Angles.Deg2Rad));
        var side = new Vector3(back.Z, 0f, -back.X);
        var foot = point with { Y = at.Y };
        foreach (float across in (ReadOnlySpan<float>)[0f, 3f, -3f, 6f, -6f])
        {
            var spot = foot + back * VantageDistance + side * across;
            if (_runtime.Navigation.IsWalkable(spot)) return spot;
        }
        return foot + back * VantageDistance;
    }

    /// <summary>Goes to a vantage of the point; arrived there and still not seeing it, the next one round it.</summary>
    private void LookFromElsewhere(TankParts tank, Vector3 point, double now)
    {
        var at = tank.Hull.Position;
        if (_vantageFor is not { } known || Bearing.Flat(known, point) > 2f)
        {
            _vantageFor = point;
            _vantageAt = Vantage(point, at);
        }
        if (!Drive(tank, _vantageAt, 1.5f, now)) return;
        _vantageTurn++;
        _vantageAt = Vantage(point, at);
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
        if (_scout.Next(at) is { } spot) Drive(tank, spot, 2f, now);
        else _scout.StartAt(at);
    }

    private void Unshun(double now)
    {
        _unshun.Clear();
        foreach (var (target, until) in _shunned)
            if (until <= now) _unshun.Add(target);
        foreach (var target in _unshun) _shunned.Remove(target);
    }
}
