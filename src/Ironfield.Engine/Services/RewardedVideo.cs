using System.Diagnostics;

namespace Ironfield.Engine.Services;

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What the network pays for a watched video; the game decides what it is worth.</summary>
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
    private readonly AdTimings _timings;
    private readonly object _gate = new();
    private readonly Stopwatch _clock = new();
    private volatile bool _loaded;
    private volatile bool _playing;
    private CancellationTokenSource? _skip;

    internal RewardedVideo(AdTimings timings) => _timings = timings;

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
    public TimeSpan Length => _timings.VideoLength;
    public TimeSpan Watched => _clock.Elapsed;

    public void Load(AdRequest request, string unitId)
    {
        UnitId = unitId;
        AdNetwork.After(_timings.VideoFill, () =>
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
            _skip = skip = new CancellationTokenSource();
            _clock.Restart();
        }
        Task.Run(async () =>
        {
            Opening?.Invoke(this, EventArgs.Empty);
            Started?.Invoke(this, EventArgs.Empty);
            bool watched = true;
            try { if (Length > TimeSpan.Zero) await Task.Delay(Length, skip.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { watched = false; }
            if (watched) Rewarded?.Invoke(this, Payout);
            lock (_gate)
            {
                _playing = false;
                _clock.Stop();
                _skip = null;
                skip.Dispose();
            }
            Closed?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void Skip()
    {
        lock (_gate) _skip?.Cancel();
    }

    /// <summary>The player follows the ad to its advertiser; the desktop stand-in opens nothing.</summary>
    public void Visit()
    {
        if (_playing) Task.Run(() => LeavingApplication?.Invoke(this, EventArgs.Empty));
    }
}
