namespace Ironfield.Engine.Services;

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What the network pays for a watched video; the game decides what it is worth.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "named as the ad networks name what a video pays")]
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>
/// The network's one rewarded video. Every event is raised on a worker thread, never on the frame
/// loop: whoever listens must hand the work over before touching the game.
/// </summary>
public sealed class RewardedVideo
{
    private readonly AdNetwork _network;
    private readonly object _gate = new();
    private volatile bool _loaded;
    private volatile bool _playing;
    private double _startedAt;
    private double _watchedFor;
    private CancellationTokenSource? _skip;

    internal RewardedVideo(AdNetwork network) => _network = network;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Started;
    public event EventHandler<Reward>? Rewarded;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeavingApplication;

    /// <summary>What the network pays at the end of a video.</summary>
    public Reward Payout { get; set; } = new("Reward", 1);

    /// <summary>The unit of the last load; empty before one.</summary>
    public string UnitId { get; private set; } = "";

    public bool IsPlaying => _playing;
    public TimeSpan Length => _network.Timings.VideoLength;

    public TimeSpan Watched
    {
        get
        {
            lock (_gate) return TimeSpan.FromSeconds(_playing ? _network.Now - _startedAt : _watchedFor);
        }
    }

    public void Load(AdRequest request, string unitId)
    {
        UnitId = unitId;
        _network.After(_network.Timings.VideoFill, () =>
        {
            if (string.IsNullOrWhiteSpace(unitId))
            {
                FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("Invalid ad unit id"));
                return;
            }
            _loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>True when a loaded video waits to be shown; showing it uses it up.</summary>
    public bool IsLoaded() => _loaded;

    public void Show()
    {
        CancellationTokenSource skip;
        lock (_gate)
        {
            if (!_loaded || _playing) return;
            _loaded = false;
            _playing = true;
            _startedAt = _network.Now;
            _skip = skip = new CancellationTokenSource();
        }
        _network.After(TimeSpan.Zero, () =>
        {
            Opening?.Invoke(this, EventArgs.Empty);
            Started?.Invoke(this, EventArgs.Empty);
        });
        _network.After(Length, () => Finish(watched: true), skip.Token);
    }

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void Skip()
    {
        lock (_gate)
        {
            if (_skip is null) return;
            _skip.Cancel();
        }
        _network.After(TimeSpan.Zero, () => Finish(watched: false));
    }

    /// <summary>The player follows the ad to its advertiser; the desktop stand-in opens nothing.</summary>
    public void Visit()
    {
        if (_playing) _network.After(TimeSpan.Zero, () => LeavingApplication?.Invoke(this, EventArgs.Empty));
    }

    private void Finish(bool watched)
    {
        lock (_gate)
        {
            if (!_playing) return;
            _skip?.Dispose();
            _skip = null;
        }
        if (watched) Rewarded?.Invoke(this, Payout);
        lock (_gate)
        {
            _watchedFor = _network.Now - _startedAt;
            _playing = false;
        }
        Closed?.Invoke(this, EventArgs.Empty);
    }
}
