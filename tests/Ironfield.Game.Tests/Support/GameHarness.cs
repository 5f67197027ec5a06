using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Services;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tests.Support;

/// <summary>The real game content on a fresh store in a temp folder, stepped headless at 1/60 s.</summary>
public sealed class GameHarness : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-game-" + Guid.NewGuid().ToString("N"));

    public GameHarness(int seed = 7, string? contentRoot = null)
    {
        Directory.CreateDirectory(_dir);
        StorePath = Path.Combine(_dir, "prefs.db");
        Runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = seed }, TextWriter.Null, contentRoot: contentRoot);
        Store = PrefStore.Open(StorePath);
        Runtime.SetService(Store);
        Runtime.SetService<IAudio>(Audio);
        // The interstitial would hold the world six seconds into every test; ad tests choose their own network.
        AdNetwork.Install(Runtime, AdSettings.BuiltIn, AdTimings.Desktop with { InterstitialFill = TimeSpan.FromHours(1) });
        Host = new HeadlessHost(Runtime);
    }

    public RecordingAudio Audio { get; } = new();

    public string StorePath { get; }
    public Runtime Runtime { get; }
    public PrefStore Store { get; }
    public HeadlessHost Host { get; private set; }
    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    public static Chara_Flag Flags => Chara_Flag.Instance;

    /// <summary>Loads "Main" and runs its first frame, in which the stage controller starts.</summary>
    public GameHarness StartMain()
    {
        Runtime.Scenes.LoadNow("Main");
        Host.Step();
        return this;
    }

    /// <summary>A store that has been through a first run already, then changed by <paramref name="change"/>.</summary>
    public GameHarness WithSavedGame(Action<PrefStore> change)
    {
        StartMain();
        change(Store);
        Store.Save();
        Runtime.Scenes.LoadNow("Main");
        Host.Step();
        return this;
    }

    /// <summary>Scripted input from now on, frames counted as the command line counts them (from the first frame run).</summary>
    public GameHarness Script(params string[] lines)
    {
        var script = InputScript.Parse("test script", lines);
        Host = new HeadlessHost(Runtime, Host.FrameTime, script);
        return this;
    }

    /// <summary>The file as a new process would read it now: a copy made through the store, which this game holds.</summary>
    public PrefStore Saved()
    {
        var copy = Path.Combine(_dir, $"saved-{Guid.NewGuid():N}.db");
        Store.BackupTo(copy);
        return PrefStore.Open(copy);
    }

    public SceneObject? Find(string path) => Runtime.Find(path);

    public SceneObject Object(string path) =>
        Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.Path == path)
        ?? throw new InvalidOperationException($"no object at {path}");

    public string Label(string path) => Object(path).Get<Ironfield.Engine.UI.Label>()!.Text;

    public void Dispose()
    {
        Runtime.Dispose();
        Store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
