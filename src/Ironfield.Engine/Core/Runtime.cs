using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Ironfield.Engine.Input;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;

namespace Ironfield.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Folder holding scenes/, templates/ and the other content folders.</summary>
    public string ContentRoot { get; init; } = Scenes.ContentLibrary.DefaultRoot();
    public int? Seed { get; init; }
    public TextWriter? Console { get; init; }
}

/// <summary>
/// The engine: every loaded scene, the frame clock, the routines and schedules, the log,
/// random numbers, input and physics, and the frame loop that ties them together.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> RunningHere = new();

    private readonly ConcurrentQueue<Action> _fromOtherThreads = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Action> _tickers = new();
    private Action? _draw;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, Dictionary<string, string>> _lastFaults = new();
    private long _sequence;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = new DebugLog(options.Console);
        Random = new EngineRandom(options.Seed);
        Lookup = new ObjectLookup(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Content = new ContentLibrary(options.ContentRoot);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Phases = new FramePhases(Guard);
        AddCorePhases();
        MakeCurrent();
    }

    /// <summary>
    /// The runtime whose frame runs on this flow of work, or the last one made on it. It stands behind the game's
    /// process-wide faces, so that each run (and each game under test) keeps a record of its own.
    /// </summary>
    public static Runtime? Current => RunningHere.Value;

    // Set only when it changes: each change of the value makes a new execution context.
    internal void MakeCurrent()
    {
        if (!ReferenceEquals(RunningHere.Value, this)) RunningHere.Value = this;
    }

    /// <summary>The runtime's own <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T Own<T>(Func<T> make) where T : class
    {
        if (GetService<T>() is { } kept) return kept;
        var made = make();
        SetService(made);
        return made;
    }

    // The phases' callbacks are made once, here: a method group makes a new delegate each time it is passed.
    private void AddCorePhases()
    {
        Action runStarts = Lifecycle.RunStarts;
        // A body that came to life since the last frame starts before it can hear of a trigger or a contact.
        Phases.Add("starts", FrameHalf.Simulate, runStarts);
        Phases.Add("physics", FrameHalf.Simulate, () => Physics.Advance(Clock.FrameTime, runStarts), skippedWhileHeld: true);
        Phases.Add("service ticks", FrameHalf.Simulate, RunTickers);
        Phases.Add("starts after ticks", FrameHalf.Simulate, runStarts);
        Phases.Add("frame steps", FrameHalf.Simulate, () => Lifecycle.RunSteps(after: false));
        Phases.Add("timed routines", FrameHalf.Simulate, Routines.ResumeTimed);
        Phases.Add("scheduled operations", FrameHalf.Simulate, Scheduler.RunDue);
        Phases.Add("posted work", FrameHalf.Simulate, RunPosted);
        Phases.Add("steps after", FrameHalf.Simulate, () => Lifecycle.RunSteps(after: true));
        Phases.Add("drawing", FrameHalf.Conclude, () => _draw?.Invoke(), guarded: true);
        Phases.Add("end-of-frame routines", FrameHalf.Conclude, Routines.ResumeEndOfFrame);
        Phases.Add("due destructions", FrameHalf.Conclude, Scheduler.RunDueDestructions);
        Phases.Add("scene requests", FrameHalf.Conclude, Scenes.ApplyRequests);
        Phases.Add("input edges cleared", FrameHalf.Conclude, Input.EndFrame);
    }

    private void RunTickers()
    {
        foreach (var tick in _tickers) Guard("service tick", tick);
    }

    private void RunPosted()
    {
        while (_fromOtherThreads.TryDequeue(out var work)) Guard("posted work", work);
    }

    public DebugLog Log { get; }
    public FrameClock Clock { get; } = new();
    public EngineRandom Random { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public ContentLibrary Content { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public WorldHold Hold { get; } = new();
    /// <summary>The frame's phases in order, with what each took.</summary>
    public FramePhases Phases { get; }
    internal Lifecycle Lifecycle { get; }

    internal long NextSequence() => ++_sequence;

    // ---- platform services (audio, screen, ads ...) registered by the host ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service in this host");

    /// <summary>
    /// A service's work once a frame, after physics and before the starts: a stand-in platform service
    /// that keeps time by the frame clock does its due work here.
    /// </summary>
    public void AddTicker(Action tick) => _tickers.Add(tick);

    // ---- objects ----

    /// <summary>A new empty object under <paramref name="parent"/>, or a root of <paramref name="scene"/> (default: the active scene).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, Scene? scene = null)
    {
        var o = new SceneObject(this, name);
        if (parent is not null) o.SetParent(parent, keepWorld: false);
        else
        {
            var target = scene ?? Scenes.ActiveScene ?? Scenes.CreateEmpty("Untitled");
            o.OwnScene = target;
            target.AddRoot(o);
        }
        return o;
    }

    /// <summary>Looks up an active object by name, or by a path of names from a root ("Canvas/Panel_1/Label").</summary>
    public SceneObject? Find(string nameOrPath) => Lookup.Find(nameOrPath);

    internal ObjectLookup Lookup { get; }

    /// <summary>Every active object with the tag, in scene order, in a list of the caller's own.</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FindAllWithTag(tag, found);
        return found;
    }

    /// <summary>Every active object with the tag, in scene order, added to <paramref name="into"/>; allocates nothing of its own once asked before.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into) => Lookup.FindAllWithTag(tag, into);

    /// <summary>Every component of the kind on active objects, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        FindAll(found);
        return found;
    }

    /// <summary>Every component of the kind on active objects, in scene order, added to <paramref name="into"/>; allocates nothing of its own once asked before.</summary>
    public void FindAll<T>(List<T> into) where T : class => Lookup.FindAll(into);

    /// <summary>A copy of the template, named after it with "(Clone)", placed in world space.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Content.BuildCopy(this, template, position, rotation, parent);

    /// <summary>A component of the template's root as the template sets it, without spawning anything.</summary>
    public T? Peek<T>(Template template) where T : class => Content.BuildDetached(this, template, out _).Get<T>();

    public void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        Lifecycle.Destroy(target);
        target.DetachFromParentForDestroy();
    }

    /// <summary>Destroys after <paramref name="delay"/> seconds; 0 means at the end of this frame.</summary>
    public void DestroyLater(SceneObject target, float delay) => Scheduler.DestroyAfter(target, delay);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void Keep(SceneObject target)
    {
        if (target.IsDestroyed) return;
        var root = target;
        while (root.Parent is not null) root = root.Parent;
        Scenes.MoveToKept(root);
    }

    // ---- memory ----

    public void ReleaseUnusedAssets() => Content.ReleaseUnused(Scenes.Loaded);

    public void CollectGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // ---- leaving ----

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends its loop after the frame in which it was asked.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    // ---- threads ----

    /// <summary>Hands work from another thread to the frame loop; it runs in the next frame, after the scheduled operations.</summary>
    public void Post(Action work) => _fromOtherThreads.Enqueue(work);

    // ---- the frame ----

    /// <summary>One frame, its phases in the order of <see cref="Phases"/>. Input must already be sampled for it.</summary>
    public void Frame(float frameTime, Action? draw = null)
    {
        Simulate(frameTime);
        Conclude(draw);
    }

    /// <summary>
    /// The frame's first half, up to its drawing: touches nothing of the window, so a host may run it while the
    /// window's driver shows the last frame. <see cref="Conclude"/> ends the frame.
    /// </summary>
    public void Simulate(float frameTime)
    {
        // Held or not is decided once, at the top: a release during the frame lets the world go on in the next.
        MakeCurrent();
        bool held = Hold.IsHeld;
        Clock.Advance(frameTime, held, Hold.IsPaused);
        Phases.Run(FrameHalf.Simulate, held);
    }

    /// <summary>The frame's second half, on the window's thread: drawing, end-of-frame routines, destructions, scene changes.</summary>
    public void Conclude(Action? draw)
    {
        MakeCurrent();
        _draw = draw;
        Phases.Run(FrameHalf.Conclude, held: false);
        _draw = null;
        Log.Flush();
    }

    internal void Invoke(Component c, string callback, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportFault(e, c, callback); }
    }

    private void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Write($"{Describe(e)} (in {what})", LogLevel.Error); }
    }

    /// <summary>A fault ends the callback it was thrown in; the frame goes on.</summary>
    internal void ReportFault(Exception e, Component c, string callback)
    {
        string where = c.IsAttached ? c.Owner.Path : "(detached)";
        string line = $"{Describe(e)} (in {c.GetType().Name}.{callback} on {where})";
        // A fault that repeats every frame (a damaged table, say) is told once, not sixty times a second.
        var seen = _lastFaults.GetOrCreateValue(c);
        if (seen.TryGetValue(callback, out var last) && last == line) return;
        seen[callback] = line;
        Log.Write(line, LogLevel.Error);
    }

    private static string Describe(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        return $"{e.GetType().Name}: {e.Message}";
    }

    public void Dispose()
    {
        Physics.Dispose();
        Log.Dispose();
    }
}
