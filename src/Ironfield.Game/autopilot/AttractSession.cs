using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// The title's demonstration: the autopilot plays "Main" on a copy of the saved progress in a folder of
/// its own, and a key or a click from a person (or the end of the mission) brings the title back. The
/// player's store is put back only once "Main" is gone, so nothing of the demonstration reaches it.
/// </summary>
public sealed class AttractSession
{
    private readonly Runtime _runtime;
    private readonly PrefStore _player;
    private readonly PrefStore _copy;
    private readonly string _folder;
    private readonly PilotSeat _seat;
    private bool _returning;

    private AttractSession(Runtime runtime, PrefStore player, PrefStore copy, string folder)
    {
        _runtime = runtime;
        _player = player;
        _copy = copy;
        _folder = folder;
        _seat = PilotSeat.Of(runtime);
    }

    /// <summary>The demonstration running in this runtime, if any.</summary>
    public static AttractSession? Of(Runtime runtime) => runtime.GetService<AttractSession>() is { Over: false } s ? s : null;

    public bool Over { get; private set; }

    public static AttractSession Begin(Runtime runtime, PilotMode mode)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-attract-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var player = runtime.Prefs();
        var copyPath = Path.Combine(folder, "prefs.db");
        player.BackupTo(copyPath);
        var session = new AttractSession(runtime, player, PrefStore.Open(copyPath), folder);
        runtime.SetService(session);
        runtime.SetService(session._copy);
        session._seat.Take(new Pilot(runtime, mode, new LogWriter(runtime.Log)));
        session._seat.Ticked += session.Watch;
        runtime.Log.Write("Demonstration: the autopilot plays; press any key to return to the title.");
        runtime.Scenes.Load("Main");
        return session;
    }

    private void Watch(Pilot? pilot)
    {
        if (_returning)
        {
            // "Main" went at the end of the last frame: the title stands, the player's store can come back.
            End();
            return;
        }
        if (pilot is null) return;
        var input = _runtime.Input;
        bool person = input.KeysWentDown.Any(k => !pilot.Hands.PressedNow(k)) || (input.PointerWentDown && !pilot.Hands.PointerPressedNow);
        if (!person && pilot.Outcome is null) return;
        _seat.Leave(_runtime);
        _returning = true;
        _runtime.Scenes.Load("Title");
    }

    /// <summary>Puts the player's store back and throws the copy away; at once when the game closes.</summary>
    public void End()
    {
        if (Over) return;
        Over = true;
        _seat.Ticked -= Watch;
        if (!_returning) _seat.Leave(_runtime);
        _runtime.SetService(_player);
        _copy.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException e) { _runtime.Log.Write($"Demonstration: could not remove {_folder} ({e.Message})", LogLevel.Warning); }
    }
}
