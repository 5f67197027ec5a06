using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Storage;

namespace Ironfield.Bench;

/// <summary>
/// A stage played for a benchmark: a store that went through a real first run, then the stage picked
/// as a player's saved game would pick it, and a driver at the controls that weaves, turns the turret and
/// keeps the trigger held. It closes the interstitial through its key when one covers the field, resumes
/// a pause, and starts the stage again when it is lost or won.
/// </summary>
public sealed class PlaySession : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-play-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;
    private readonly PrefStore _store;
    private Key _pressed = Key.None;
    private int _frame;
    private int _backingUntil;
    private Vector3 _lastSeenAt;
    private string _stage = "";

    public PlaySession(Runtime runtime)
    {
        _runtime = runtime;
        Directory.CreateDirectory(_dir);
        _store = PrefStore.Open(Path.Combine(_dir, "prefs.db"));
        runtime.SetService(_store);
    }

    /// <summary>The session's own store.</summary>
    public PrefStore Store => _store;

    /// <summary>Times the stage was started again because it ended.</summary>
    public int Restarts { get; private set; }

    /// <summary>The first run on the fresh store (one frame through <paramref name="frame"/>), then the stage.</summary>
    public void Begin(string stage, Func<bool> frame)
    {
        _stage = stage;
        if (!_store.HasKey("Reg"))
        {
            _runtime.Scenes.LoadNow("Main");
            frame();
        }
        StartStage();
        frame();
    }

    /// <summary>The driver's hands for the coming frame.</summary>
    public void BeforeFrame()
    {
        var input = _runtime.Input;
        _frame++;
        // A key works its button when it comes up: a frame down, a frame up.
        bool releasing = _pressed != Key.None;
        if (releasing) input.Release(_pressed);
        _pressed = Key.None;

        // Ahead with a slow weave; stuck against something, back off turning for a second.
        if (_frame % 30 == 0 && _runtime.Find("Tank") is { } tank)
        {
            if (_backingUntil < _frame && Vector3.DistanceSquared(tank.Position, _lastSeenAt) < 1f) _backingUntil = _frame + 60;
            _lastSeenAt = tank.Position;
        }
        bool backing = _frame < _backingUntil;
        input.SetAxis("Vertical", backing ? -1f : 1f);
        input.SetAxis("Horizontal", backing ? 1f : 0.7f * MathF.Sin(_frame / 45f));
        Hold(input, Key.Q, _frame % 480 is >= 100 and < 160);
        Hold(input, Key.E, _frame % 480 is >= 340 and < 400);
        input.SetPadHeld(PadButton.South, true);

        if (releasing) return;
        if (_runtime.Hold.IsPaused) Press(input, Key.Escape);
        else if (_runtime.Hold.IsHeld) Press(input, Key.Enter);
    }

    /// <summary>After a frame: true when the stage had ended and was started again (that frame measures loading, not play).</summary>
    public bool AfterFrame()
    {
        var scenes = _runtime.Scenes;
        bool playing = scenes.IsLoaded("Main") && !scenes.IsLoaded("Stage_Clear") && !scenes.IsLoaded("GameOver")
            && _store.GetString("Now_Stage") == _stage;
        if (playing || scenes.IsLoadPending("Main")) return false;
        Restarts++;
        StartStage();
        return true;
    }

    private void StartStage()
    {
        _store.SetString("Now_Stage", _stage);
        _store.Save();
        _runtime.Scenes.LoadNow("Main");
    }

    private static void Hold(InputState input, Key key, bool held)
    {
        if (held) input.Press(key);
        else input.Release(key);
    }

    private void Press(InputState input, Key key)
    {
        input.Press(key);
        _pressed = key;
    }

    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
