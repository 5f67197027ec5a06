/*
 * Builds a temporary content folder together with a runtime and headless host that use it. Tests
 * write scene and template JSON, load a scene by name, then step the host and read objects or the
 * log. Disposing shuts the runtime down and removes the folder.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;

namespace Ironfield.Engine.Tests.Support;

/// <summary>A throwaway content folder and an engine reading it, stepped headless at 1/50 s unless told otherwise.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent(float frameTime = 0.02f, int seed = 1)
    {
        // Makes the component types of this test assembly, such as Probe, known to the engine
        // before content is loaded.
        ComponentTypes.Register(typeof(TestContent).Assembly);
        _folder = Path.Combine(Path.GetTempPath(), "ironfield-tests", Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = Root, Seed = seed });
        Host = new HeadlessHost(Runtime, frameTime);
    }

    private readonly string _folder;

    public string Root { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public IReadOnlyList<string> Log => Runtime.Log.Lines;

    /// <summary>
    /// Returns the same instance so that calls can be chained; writing a name again overwrites its
    /// file.
    /// </summary>
    public TestContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    public TestContent Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json);
        return this;
    }

    public Scene Load(string name, bool additive = false) => Runtime.Scenes.LoadNow(name, additive);

    /// <summary>
    /// Throws with the path in the message, so a missing object fails here and not later as a null
    /// reference.
    /// </summary>
    public SceneObject Get(string path) => Runtime.Find(path) ?? throw new InvalidOperationException($"no active {path}");

    public void Dispose()
    {
        Runtime.Dispose();
        // The runtime is disposed first so it no longer uses the folder. An IOException is
        // ignored, so a leftover folder does not fail a test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
