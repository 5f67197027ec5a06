using Ironfield.Engine.Rendering;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Storage;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Determinism;

/// <summary>A session written down is played back to the same world, and a replay that is not the session says where it parts.</summary>
public sealed class ReplayTests : IDisposable
{
    private const int Seed = 11;
    private const int Frames = 400;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironfield-replays-" + Guid.NewGuid().ToString("N"));

    /// <summary>Into "S1" and at its first tanks: drive, turn hull and turret, fire, work the on-screen gun.</summary>
    private static readonly string[] Fight =
    [
        "1 down w", "70 up w", "80 down q", "110 up q", "120 press space", "150 down e", "200 up e", "210 press space",
        "240 down a", "270 up a", "280 control Canvas/Panel_1/Controls/Fire down", "300 control Canvas/Panel_1/Controls/Fire up",
        "330 down s", "370 up s", "380 press space",
    ];

    // Frame times as a window measures them: never quite the same twice, now and then a slow one.
    private static float FrameTime(int frame) => frame % 97 == 0 ? 0.09f : 1f / 60f + (frame % 7) * 0.0004f;

    /// <summary>The fight on a saved game whose tank has a few charges left, written down as a windowed session is.</summary>
    private string Record(Action<int, Engine.Core.Runtime>? beforeFrame = null)
    {
        using var saved = new GameHarness(Seed).WithSavedGame(store => store.SetInt("Air_Support", 3));
        using var game = new GameHarness(Seed);
        using var store = OpenCopy(new ReplayStart { Store = saved.Store.Entries().Select(e => new StoredValue(e.Key, e.Type, e.Value)).ToArray() });
        game.Runtime.SetService(store);
        game.Script(Fight);
        using var recorder = ReplaySession.Record(_folder, new HostOptions { Scene = "Main" }, Seed, store, ["a notice told at the start"], TextWriter.Null)!;
        game.Host.Recorder = recorder;
        game.Runtime.Scenes.LoadNow("Main");
        PlayerNotices.Of(game.Runtime).Show("a notice told at the start");
        for (int frame = 1; frame <= Frames; frame++)
        {
            game.Host.FrameTime = FrameTime(frame);
            beforeFrame?.Invoke(frame, game.Runtime);
            game.Host.Step();
        }
        recorder.Finish(game.Runtime);
        return recorder.Path;
    }

    private PrefStore OpenCopy(ReplayStart start) => ReplaySession.OpenCopy(start, Path.Combine(_folder, Guid.NewGuid().ToString("N")));

    private (bool Matches, string Line) Play(ReplayFile replay, int frames = Frames)
    {
        using var game = new GameHarness(replay.Start.Seed);
        using var store = OpenCopy(replay.Start);
        game.Runtime.SetService(store);
        var player = new ReplayPlayer(replay, game.Runtime);
        game.Host.Player = player;
        game.Runtime.Scenes.LoadNow(replay.Start.Scene);
        foreach (var notice in replay.Start.Notices ?? []) PlayerNotices.Of(game.Runtime).Show(notice);
        game.Host.RunToEnd();
        Assert.Equal(frames, game.Runtime.Clock.FrameCount);
        return player.Verdict();
    }

    [Fact]
    public void A_recorded_fight_replays_to_the_same_world()
    {
        var path = Record();
        var replay = ReplayFile.Read(path);

        Assert.Equal(3, int.Parse(replay.Start.Store.Single(v => v.Key == "Air_Support").Value));
        Assert.Contains(replay.Frames, f => f.Controls is not null);
        Assert.Equal(Frames, replay.End!.End);
        Assert.Equal((true, "replay matches"), Play(replay));
    }

    [Theory]
    [InlineData("80 down q", "80 down e")]
    [InlineData("240 down a", "240 down d")]
    public void A_changed_input_is_caught_from_the_frame_it_changes(string line, string instead)
    {
        var path = Record();
        int from = int.Parse(line.Split(' ')[0]);
        // The same session, but the player did something else from that frame on.
        var lines = Text(path);
        var changed = lines.Select(l => l.StartsWith($"{{\"f\":{from},") ? l.Replace(Key(line), Key(instead)) : l).ToArray();
        Assert.NotEqual(lines, changed);

        var (matches, verdict) = Play(ReplayFile.Parse("changed", changed));

        Assert.False(matches);
        var first = int.Parse(System.Text.RegularExpressions.Regex.Match(verdict, @"differs from frame (\d+), first in \S+").Groups[1].Value);
        Assert.InRange(first, from, from + ReplayRecorder.SketchEvery);
        Assert.Matches(@"at the end \(frame 400\) first at object Main:", verdict);
    }

    private static string Key(string scriptLine) => $"\"{scriptLine.Split(' ')[2].ToUpperInvariant()}\"";

    /// <summary>The lines of a recorded (compressed) replay.</summary>
    private static string[] Text(string path)
    {
        using var gz = new System.IO.Compression.GZipStream(File.OpenRead(path), System.IO.Compression.CompressionMode.Decompress);
        return new StreamReader(gz).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void A_recording_cut_short_is_checked_as_far_as_it_goes()
    {
        var path = Record();
        var lines = Text(path);
        // A session that died: no end, and half a line.
        var cut = lines.Take(251).Append(lines[251][..10]).ToArray();
        var replay = ReplayFile.Parse("cut", cut);

        Assert.Null(replay.End);
        Assert.Equal((true, "replay matches up to frame 250, recording ends there"), Play(replay, frames: 250));
        // A frame missing in the middle is no replay of anything.
        var skipped = cut.Take(100).Append("{\"f\":101,\"dt\":0.1}").ToArray();
        Assert.Equal("skipped:101: frame 101 where frame 100 was due", Assert.Throws<FormatException>(() => ReplayFile.Parse("skipped", skipped)).Message);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void A_compressed_recording_cut_anywhere_plays_back_as_far_as_it_goes(int part)
    {
        var path = Record();
        var bytes = File.ReadAllBytes(path);
        int text = Text(path).Sum(l => l.Length + 1);
        Assert.True(bytes.Length * 4 < text, $"the replay is not compressed: {bytes.Length} bytes for {text}");
        var cut = Path.Combine(_folder, "cut.replay");
        File.WriteAllBytes(cut, bytes[..(bytes.Length / part)]);

        var replay = ReplayFile.Read(cut);

        Assert.Null(replay.End);
        Assert.InRange(replay.Frames.Count, 1, Frames);
        Assert.Equal((true, $"replay matches up to frame {replay.Frames.Count}, recording ends there"), Play(replay, frames: replay.Frames.Count));
    }

    [Fact]
    public void A_session_paused_by_the_window_losing_focus_replays_to_the_same_world()
    {
        // The pause menu opens when the window loses the keyboard; in the replay only the recording can say so.
        var path = Record((frame, runtime) => runtime.Input.HasFocus = frame is < 90 or > 150);
        var replay = ReplayFile.Read(path);
        Assert.Contains(replay.Frames, f => f.Input is { Unfocused: true });

        Assert.Equal((true, "replay matches"), Play(replay));
    }

    [Fact]
    public void A_session_on_a_scaled_display_replays_at_its_scale()
    {
        // A small window on a display at 2: the interface is held larger than at 1, and a replay must know it.
        var path = Record((frame, runtime) =>
        {
            if (frame == 1) runtime.SetService<IScreen>(new VirtualScreen(640, 400, 2f));
        });
        var replay = ReplayFile.Read(path);
        Assert.Equal([2f], replay.Frames.Where(f => f.Scale != 0f).Select(f => f.Scale));

        Assert.Equal((true, "replay matches"), Play(replay));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
