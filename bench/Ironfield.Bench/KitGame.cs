using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Services;
using Ironfield.Engine.Storage;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// The game as the launcher runs it headless, at 1/60 s on a store of its own in a temp folder, its log read
/// for faults. Nothing it does leaves that folder: a shared picture is copied there and no viewer is started.
/// </summary>
public sealed class KitGame : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-kit-" + Guid.NewGuid().ToString("N"));

    public KitGame(int seed, string firstScene)
    {
        Directory.CreateDirectory(_dir);
        Runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = seed }, Faults);
        Store = PrefStore.Open(Path.Combine(_dir, "prefs.db"));
        Runtime.SetService(Store);
        Runtime.SetService(new ShareSheet(new NoViewer(),
            new AppFolders(IronfieldApp.Identity, windows: false, f => f == Environment.SpecialFolder.MyPictures ? _dir : "", _ => null)));
        Runtime.Scenes.SceneLoaded += scene => Loads[scene.Name] = Loads.GetValueOrDefault(scene.Name) + 1;
        Runtime.Scenes.LoadFailed += (name, e) => Faults.Add($"scene {name} could not be loaded: {e.Message}");
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.LoadNow(firstScene);
    }

    public Runtime Runtime { get; }
    public PrefStore Store { get; }
    public HeadlessHost Host { get; }
    public FaultWatch Faults { get; } = new();

    /// <summary>How often each scene has been loaded.</summary>
    public SortedDictionary<string, int> Loads { get; } = new(StringComparer.Ordinal);

    /// <summary>One frame; false if it threw, which is a fault and leaves the loop in no state to go on.</summary>
    public bool Step()
    {
        try
        {
            Host.Step();
            return true;
        }
        catch (Exception e)
        {
            Faults.Add($"thrown out of frame {Runtime.Clock.FrameCount + 1}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    public bool IsLoaded(string scene) => Runtime.Scenes.IsLoaded(scene);

    /// <summary>Objects in every loaded scene and among the kept ones.</summary>
    public int Objects => Runtime.Scenes.Loaded.Append(Runtime.Scenes.Kept).Sum(s => s.AllObjects().Count());

    public void Dispose()
    {
        Runtime.Dispose();
        Store.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class NoViewer : IProcessStarter
    {
        public void Start(System.Diagnostics.ProcessStartInfo info) { }
    }
}
