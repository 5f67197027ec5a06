using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;

namespace Ironfield.Game.Tests.Determinism;

public sealed class ReplayFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ironfield-replay-folder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A session of <paramref name="frames"/> frames recorded into the folder as a windowed one is, and the folder trimmed at its end.</summary>
    private string Session(DateTime at, int frames, long maxBytes)
    {
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = frames }, TextWriter.Null);
        var path = ReplayFolder.NewFile(_folder, at, maxBytes);
        using var recorder = new ReplayRecorder(path, new ReplayStart { Scene = "Boot", Width = 1280, Height = 720 });
        var host = new HeadlessHost(runtime) { Recorder = recorder };
        for (int f = 1; f <= frames; f++)
        {
            // Input that changes often, so the files differ in size as real sessions do.
            runtime.Input.SetAxis("Vertical", MathF.Sin(f * 0.37f * frames));
            host.Step();
        }
        recorder.Finish(runtime);
        ReplayFolder.Trim(_folder, maxBytes);
        return path;
    }

    [Fact]
    public void Fifty_sessions_leave_the_folder_under_its_size_and_count_keeping_the_newest()
    {
        const long limit = 60 * 1024;
        var start = new DateTime(2027, 1, 4, 12, 0, 0);
        var recorded = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            recorded.Add(Session(start.AddMinutes(i), frames: 200 + 97 * (i % 7), limit));
            var files = Directory.GetFiles(_folder, "*" + ReplayFolder.Extension);
            Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, limit);
            Assert.InRange(files.Length, 1, ReplayFolder.Kept);
            Assert.Contains(recorded[^1], files);
        }
        // What is left is the newest sessions, one after the other.
        var left = Directory.GetFiles(_folder, "*" + ReplayFolder.Extension).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(recorded.TakeLast(left.Count), left);
        Assert.True(left.Count < ReplayFolder.Kept, $"the size never bound: {left.Count} files kept");
    }

    [Fact]
    public void A_session_that_ends_before_its_first_frame_leaves_no_file()
    {
        var path = Session(new DateTime(2027, 1, 4), frames: 0, ReplayFolder.MaxBytes);
        Assert.False(File.Exists(path));
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
