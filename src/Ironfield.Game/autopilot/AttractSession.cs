using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// The title's demonstration: the autopilot plays "Main" on a copy of the saved progress in a folder of
/// its own, under a label that says so, and a key or a click from a person (or the end of the mission)
/// brings the title back. The player's store is put back once "Main" is gone and before the title reads
/// it, so nothing of the demonstration reaches it or shows there.
/// </summary>
public sealed class AttractSession
{
    private readonly Runtime _runtime;
    private readonly PrefStore _player;
    private readonly PrefStore _copy;
    private readonly string _folder;
    private readonly PilotSeat _seat;
    private SceneObject? _label;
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
        runtime.Scenes.SceneLoaded += session.TitleBack;
        session._label = runtime.Spawn(runtime.Content.GetTemplate("DemoLabel"), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        runtime.Keep(session._label);
        runtime.Log.Write("Demonstration: the autopilot plays; press any key to return to the title.");
        runtime.Scenes.Load("Main");
        return session;
    }

    // "Main" is gone by the time the title's objects come to life, and none of them has read the store yet.
    private void TitleBack(Scene scene)
    {
        if (_returning && scene.Name == "Title") End();
    }

    private void Watch(Pilot? pilot)
    {
        if (_returning || pilot is null) return;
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
        _runtime.Scenes.SceneLoaded -= TitleBack;
        if (_label is not null) _runtime.DestroyNow(_label);
        if (!_returning) _seat.Leave(_runtime);
        _runtime.SetService(_player);
        _copy.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException e) { _runtime.Log.Write($"Demonstration: could not remove {_folder} ({e.Message})", LogLevel.Warning); }
    }
}
