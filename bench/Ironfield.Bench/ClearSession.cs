using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Game;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Flow;

namespace Ironfield.Bench;

/// <summary>
/// One scripted S1 session on a given store, every save on the one thread that runs the frames (so that a
/// kill at the Nth fsync is the Nth of the session): the autopilot plays the stage from the store's state
/// until it clears, then the game runs on until the clear's list is up ("Clear_Now" is written).
/// </summary>
public static class ClearSession
{
    public const int Seed = 11;

    /// <summary>0 when the stage was cleared and its list came; 1 lost, 3 timed out, 4 no list.</summary>
    public static int Play(string storePath)
    {
        using var store = PrefStore.Open(storePath);
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = Seed }, null);
        runtime.SetService(store);
        // Five real-time minutes of game at most: a stuck pilot is a timed-out session, not a hung kit.
        var host = new HeadlessHost(runtime) { FrameLimit = 60 * 60 * 5 };
        runtime.Scenes.LoadNow("Main");
        int code = AutopilotRun.Fly(runtime, host, PilotMode.Gun, TextWriter.Null);
        if (code != 0) return code;
        double until = runtime.Clock.Time + 6;
        while (runtime.Clock.Time < until && host.NextFrame()) { }
        return store.GetInt("Clear_Now") == 1 ? 0 : 4;
    }

    /// <summary>A store after a first run of S1 with its first <paramref name="marks"/> targets already destroyed and saved.</summary>
    public static void Prepare(string storePath, int marks)
    {
        using var store = PrefStore.Open(storePath);
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = Seed }, null);
        runtime.SetService(store);
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Main");
        host.Step();
        var table = JsonTables.Parse(GameManager.S1_JSON);
        foreach (var key in table.Select(e => e.Key).Take(marks).ToList()) table[key] = 1;
        store.SetString("S1", JsonTables.Write(table));
        store.Save();
    }
}
