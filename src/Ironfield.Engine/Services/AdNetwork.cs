using Ironfield.Engine.Core;

namespace Ironfield.Engine.Services;

/// <summary>
/// How long the simulated network takes. On the desktop the interstitial comes after the loading mask
/// has lifted, so the first look at a stage is the stage. Tests make it instant or endless.
/// </summary>
public sealed record AdTimings(TimeSpan BannerFill, TimeSpan InterstitialFill, TimeSpan VideoFill, TimeSpan VideoLength)
{
    public static AdTimings Desktop { get; } = new(
        TimeSpan.FromSeconds(0.4), TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(1.0), TimeSpan.FromSeconds(6));

    public static AdTimings Instant { get; } = new(TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero);
}

/// <summary>A request for an ad; the game asks for nothing special, so every request is the default one.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Build() => new();
}

/// <summary>
/// The advertising network as the game sees it, simulated on this machine: banners and interstitials that
/// fill after a short while and are drawn by the ad panels of the scene, and one rewarded video whose
/// events arrive on a worker thread, as a real network's do. It keeps time by a clock it is given (the
/// frame loop's, in a game) and does its due work when ticked, so that a run repeats exactly: each piece
/// runs on a worker thread that the tick waits for.
/// </summary>
public sealed class AdNetwork
{
    private sealed record Pending(double Due, long Order, Action Work, CancellationToken Cancel);

    private readonly List<BannerAd> _banners = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private static readonly Comparison<Pending> ByDueThenOrder = (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    private readonly object _gate = new();
    private readonly Func<double> _clock;
    private long _order;

    /// <param name="clock">Seconds by which the network's delays are measured; it is ticked with <see cref="Tick"/>.</param>
    public AdNetwork(AdSettings settings, AdTimings? timings, Func<double> clock)
    {
        Settings = settings;
        Timings = timings ?? AdTimings.Desktop;
        _clock = clock;
        Video = new RewardedVideo(this);
    }

    /// <summary>A network on the runtime's running clock, ticked by its frame loop and registered as its service.</summary>
    public static AdNetwork Install(Runtime runtime, AdSettings settings, AdTimings? timings = null)
    {
        var network = new AdNetwork(settings, timings, () => runtime.Clock.Uptime);
        runtime.SetService(network);
        runtime.AddTicker(network.Tick);
        return network;
    }

    internal double Now => _clock();

    public AdSettings Settings { get; }
    public AdTimings Timings { get; }

    /// <summary>The application identifier given at initialisation; empty before it.</summary>
    public string AppId { get; private set; } = "";

    /// <summary>The one rewarded video of the network.</summary>
    public RewardedVideo Video { get; }

    /// <summary>The interstitial covering the game, if any.</summary>
    public InterstitialAd? ShowingInterstitial { get; internal set; }

    /// <summary>The banner on the screen: the newest one loaded, shown and not destroyed.</summary>
    public BannerAd? BannerOnScreen
    {
        get
        {
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].IsOnScreen) return _banners[i];
            return null;
        }
    }

    /// <summary>The runtime's network, made from the user's settings file the first time it is asked for.</summary>
    public static AdNetwork Of(Runtime runtime) => runtime.GetService<AdNetwork>() ?? InstallFromSettings(runtime);

    // Apart from Of: a lambda that captures a parameter costs a closure on every call of its method, and Of is asked every frame.
    private static AdNetwork InstallFromSettings(Runtime runtime) =>
        Install(runtime, AdSettings.LoadDefault(line => runtime.Log.Write(line, LogLevel.Warning)));

    /// <summary>Readies the network; the callback comes from the network's own thread.</summary>
    public void Initialize(Action onComplete) => After(TimeSpan.Zero, onComplete);

    public void Initialize(string appId) => AppId = appId;

    public BannerAd CreateBanner(string unitId, int width, int height, int x, int y)
    {
        var banner = new BannerAd(this, unitId, width, height, x, y);
        _banners.Add(banner);
        return banner;
    }

    internal void Forget(BannerAd banner) => _banners.Remove(banner);

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    /// <summary>Runs <paramref name="done"/> on a worker thread at the first tick <paramref name="delay"/> from now, unless cancelled by then.</summary>
    internal void After(TimeSpan delay, Action done, CancellationToken cancel = default)
    {
        lock (_gate) _pending.Add(new Pending(Now + delay.TotalSeconds, _order++, done, cancel));
    }

    /// <summary>Does what has come due, in the order it was asked for; work asked for meanwhile waits for the next tick.</summary>
    public void Tick()
    {
        double now = Now + 1e-9;
        // Ticked every frame while a fill or a video is on its way: a tick with nothing due makes nothing.
        lock (_gate)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
                if (_pending[i].Due <= now)
                {
                    _due.Add(_pending[i]);
                    _pending.RemoveAt(i);
                }
        }
        if (_due.Count == 0) return;
        _due.Sort(ByDueThenOrder);
        try
        {
            foreach (var p in _due)
                if (!p.Cancel.IsCancellationRequested) OnWorkerThread(p.Work);
        }
        finally { _due.Clear(); }
    }

    private static readonly TimeSpan CallbackLimit = TimeSpan.FromSeconds(10);

    // Task.Wait may run a queued task inline on the waiting thread; a network's callbacks never come on the frame loop's.
    private static void OnWorkerThread(Action work)
    {
        Exception? fault = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { work(); }
            catch (Exception e) { fault = e; }
            finally { done.Set(); }
        });
        if (!done.Wait(CallbackLimit)) throw new TimeoutException($"an ad network callback took longer than {CallbackLimit.TotalSeconds:0} s");
        if (fault is not null) throw new InvalidOperationException("an ad network callback failed", fault);
    }
}

/// <summary>A small ad at a fixed place on the screen; it appears once loaded unless hidden.</summary>
public sealed class BannerAd
{
    private readonly AdNetwork _network;
    private volatile bool _loaded;

    internal BannerAd(AdNetwork network, string unitId, int width, int height, int x, int y)
    {
        _network = network;
        UnitId = unitId;
        Width = width;
        Height = height;
        X = x;
        Y = y;
    }

    public string UnitId { get; }

    /// <summary>Size and top-left corner in the 1280 x 720 reference pixels of the screen.</summary>
    public int Width { get; }
    public int Height { get; }
    public int X { get; }
    public int Y { get; }

    public bool IsLoaded => _loaded;
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsOnScreen => _loaded && !IsHidden && !IsDestroyed;

    public void Load(AdRequest request) => _network.After(_network.Timings.BannerFill, () => _loaded = true);

    public void Show() => IsHidden = false;

    public void Hide() => IsHidden = true;

    public void Destroy()
    {
        IsDestroyed = true;
        _network.Forget(this);
    }
}

/// <summary>A full-screen ad, shown once after it has loaded, until the player closes it.</summary>
public sealed class InterstitialAd
{
    private readonly AdNetwork _network;
    private volatile bool _loaded;
    private bool _shown;

    internal InterstitialAd(AdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public void Load(AdRequest request) => _network.After(_network.Timings.InterstitialFill, () => _loaded = true);

    /// <summary>True from loading until it is shown: an ad is seen once.</summary>
    public bool IsLoaded() => _loaded && !_shown;

    public void Show()
    {
        if (!IsLoaded()) return;
        _shown = true;
        _network.ShowingInterstitial = this;
    }

    /// <summary>The player dismisses it.</summary>
    public void Close()
    {
        if (_network.ShowingInterstitial == this) _network.ShowingInterstitial = null;
    }
}
