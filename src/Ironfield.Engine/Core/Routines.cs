using System.Collections;
using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>What a timed routine yields to say how long it waits.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();
    public static readonly Wait EndOfFrame = new EndWait();
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    internal sealed class FrameWait : Wait;
    internal sealed class EndWait : Wait;
    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }
}

/// <summary>A running timed routine; it ends when its iterator does, when stopped, or when its object goes inactive.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsDone { get; internal set; }
    internal IEnumerator Body { get; }
    internal double ResumeAt { get; set; }
    internal bool AtEndOfFrame { get; set; }
    internal int ResumeFrame { get; set; }

    public void Stop() => IsDone = true;
}

/// <summary>Runs timed routines on the frame loop.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    // Routines may start others while they run: each pass walks a copy, kept from frame to frame.
    private readonly List<Routine> _pass = new();

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(Behaviour owner, IEnumerator body, string? name = null)
    {
        var routine = new Routine(owner, body, name ?? body.GetType().Name);
        if (!owner.Owner.Active) { routine.IsDone = true; return routine; }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public Routine StartByName(Behaviour owner, string methodName, object? argument)
    {
        var method = FindRoutineMethod(owner.GetType(), methodName, argument is null ? 0 : 1)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no routine {methodName}");
        object?[] args = argument is null ? [] : [ConvertArgument(argument, method.GetParameters()[0].ParameterType)];
        var body = (IEnumerator)method.Invoke(owner, args)!;
        return Start(owner, body, methodName);
    }

    // A routine may be started by name every frame: the reflection is done once per kind and name.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, int), MethodInfo?> RoutineMethods = new();

    private static MethodInfo? FindRoutineMethod(Type type, string name, int parameters) =>
        RoutineMethods.GetOrAdd((type, name, parameters), key => SearchRoutineMethod(key.Item1, key.Item2, key.Item3));

    private static MethodInfo? SearchRoutineMethod(Type type, string name, int parameters)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == parameters && typeof(IEnumerator).IsAssignableFrom(m.ReturnType));
            if (m is not null) return m;
        }
        return null;
    }

    private static object ConvertArgument(object argument, Type target) =>
        target.IsInstanceOfType(argument) ? argument : Convert.ChangeType(argument, target, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The "timed routines" phase: routines waiting for a later frame or for elapsed seconds.</summary>
    internal void ResumeTimed()
    {
        var now = _runtime.Clock.Time;
        var frame = _runtime.Clock.FrameCount;
        var hold = _runtime.Hold;
        _pass.Clear();
        _pass.AddRange(_routines);
        foreach (var r in _pass)
        {
            if (r.IsDone || r.AtEndOfFrame) continue;
            if (!r.Owner.Owner.Active) { r.IsDone = true; continue; }
            if (hold.Stops(r.Owner)) continue;
            if (frame < r.ResumeFrame) continue;
            // A hair of tolerance so that 72 frames of 1/60 s count as the 1.2 s they are.
            if (now + 1e-6 < r.ResumeAt) continue;
            Advance(r);
        }
        _pass.Clear();
        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>The "end-of-frame routines" phase: routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var hold = _runtime.Hold;
        _pass.Clear();
        _pass.AddRange(_routines);
        foreach (var r in _pass)
        {
            if (r.IsDone || !r.AtEndOfFrame) continue;
            if (!r.Owner.Owner.Active) { r.IsDone = true; continue; }
            if (hold.Stops(r.Owner)) continue;
            Advance(r);
        }
        _pass.Clear();
        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Routines end with their object's activity (a deactivated object's routines do not come back).</summary>
    internal void StopAllOf(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _runtime.ReportFault(e, r.Owner, r.Name);
            more = false;
        }
        if (!more || r.IsDone) { r.IsDone = true; return; }

        r.AtEndOfFrame = false;
        r.ResumeAt = 0;
        r.ResumeFrame = _runtime.Clock.FrameCount + 1;
        switch (r.Body.Current)
        {
            case Wait.SecondsWait s:
                r.ResumeAt = _runtime.Clock.Time + s.Duration;
                // A wait of seconds never resumes in the frame that started it.
                break;
            case Wait.EndWait:
                r.AtEndOfFrame = true;
                r.ResumeFrame = _runtime.Clock.FrameCount;
                break;
        }
    }
}
