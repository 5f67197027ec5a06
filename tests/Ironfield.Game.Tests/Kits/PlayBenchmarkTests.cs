/*
 * Checks that the benchmark program plays, prints and refuses as it should, without judging its
 * speed. The first test drives a PlaySession in this process on a headless host, so it can look
 * into the scene after the run. The others start the built program: Bench runs it as a plain child
 * process and Succeeds runs it in a window. Both read the printed text, with line ends made "\n"
 * so that one set of patterns fits every system. The child processes use folders under _home,
 * which is deleted after each test.
 */
using System.Diagnostics;
using System.Numerics;
using Ironfield.Bench;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Services;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;
using Ironfield.Game.Tests.Window;

namespace Ironfield.Game.Tests.Kits;

/// <summary>The play benchmarks run a few frames each here; their figures are theirs to print, not ours to judge.</summary>
public sealed class PlayBenchmarkTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("ironfield-bench-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// The names every printed result must carry; the frame rows and the window's lines are both
    /// checked against this one list.
    /// </summary>
    private static readonly string[] Fields =
        ["fps", "median_ms", "p99_ms", "max_ms", "frames", "triangles", "alloc_per_frame_bytes", "gen0", "gen1", "gen2", "gen2_unasked", "restarts"];

    [Fact]
    public void The_driver_plays_the_stage_it_was_given_drives_fires_and_closes_the_interstitial()
    {
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        // Put in place before the session begins, so that the shots can be counted at the end.
        var audio = new RecordingAudio();
        runtime.SetService<IAudio>(audio);
        // The ad is ready after three seconds, well inside the fifteen that are played, so the
        // driver has to meet it and close it.
        AdNetwork.Install(runtime, AdSettings.BuiltIn, AdTimings.Desktop with { InterstitialFill = TimeSpan.FromSeconds(3) });
        // Declared after the runtime, so it is disposed first, while the runtime it plays on still
        // stands.
        using var session = new PlaySession(runtime);
        var host = new HeadlessHost(runtime);
        bool Frame()
        {
            host.Step();
            return true;
        }

        session.Begin("S2", Frame);
        var start = runtime.Find("Tank")!.Position;
        int held = 0, longestHold = 0;
        for (int i = 0; i < 900; i++)
        {
            session.BeforeFrame();
            Frame();
            session.AfterFrame();
            // Counts the held frames in a row: a free frame sets it back to 0, so longestHold is
            // the longest single stop and not the sum of them.
            held = runtime.Hold.IsHeld ? held + 1 : 0;
            longestHold = Math.Max(longestHold, held);
        }

        Assert.True(runtime.Find("S2")!.Active);
        // A stage that is not in the scene counts as inactive, so S1 may be missing or switched
        // off.
        Assert.False(runtime.Find("S1")?.Active ?? false);
        Assert.InRange(longestHold, 1, 10);            // the interstitial came, and went within a few frames
        Assert.True(Vector3.Distance(runtime.Find("Tank")!.Position, start) > 10f, "the tank stayed where it started");
        Assert.True(audio.Count("gun_shot") >= 5, $"{audio.Count("gun_shot")} shots in fifteen seconds");
    }

    [Fact]
    public void The_headless_benchmark_prints_one_row_per_stage()
    {
        var (code, output) = Bench("frame", "--all", "--frames", "10");

        Assert.Equal(0, code);
        var rows = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A row's label ends at its first double space: "stage S1  fps ..." gives "stage S1".
        // Comparing the whole sequence also holds the rows to the order of StageKeys.
        Assert.Equal(ProgressTables.StageKeys.Select(s => $"stage {s}"), rows.Select(r => r[..r.IndexOf("  ", StringComparison.Ordinal)]));
        Assert.All(rows, row => Assert.All(Fields, f => Assert.Contains($"  {f} ", row)));
        Assert.All(rows, row => Assert.Contains("  frames 10  ", row));
    }

    /// <summary>
    /// A stage that does not exist, a run of no frames and an option the frame benchmark does not
    /// take: each must end with exit code 2.
    /// </summary>
    [Theory]
    [InlineData("--stage", "S9")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "1")]
    public void A_bad_option_is_refused(string flag, string value) =>
        Assert.Equal(2, Bench("frame", flag, value).Code);

    [WindowFact]
    public void The_window_reference_and_launch_benchmarks_run_in_a_window()
    {
        var window = Succeeds("window", "--stage", "S6", "--seconds", "1");
        // The line break put in front lets the first printed line match the same pattern as the
        // rest.
        Assert.All(Fields, f => Assert.Contains($"\n{f}: ", "\n" + window));
        Assert.DoesNotContain("triangles: 0\n", window);

        var reference = Succeeds("reference", "--stage", "S1", "--frames", "10");
        Assert.Contains("ratio: ", reference);
        Assert.Contains("ratio_plain: ", reference);
        Assert.Contains("ratio_world: ", reference);
        // The HUD and the bars over the tanks are part of what the reference draws.
        Assert.Matches(@"ui_calls: [1-9]\d* \([1-9]\d* on world boards\)", reference);

        var launch = Succeeds("launch", "--runs", "1");
        Assert.All(new[] { "build", "first_frame_ms", "bare_window_first_frame_ms", "launch_to_exit_ms" }, f => Assert.Contains($"\n{f}: ", "\n" + launch));
    }

    /// <summary>A benchmark that draws, in a window of its own on the display there is or under Xvfb; what it printed.</summary>
    private string Succeeds(params string[] args)
    {
        // The program is the benchmark's own assembly, found through PlaySession, which is part of
        // it.
        var (code, stdout, stderr) = WindowedGame.Run(Path.Combine(_home, "state"), args, program: typeof(PlaySession).Assembly.Location);
        Assert.True(code == 0, $"{args[0]} failed ({code}): {stdout}{stderr}");
        return stdout.ReplaceLineEndings("\n");
    }

    /// <summary>The benchmark program run with <paramref name="args"/>: its exit code and what it printed on stdout (and, on a failure, stderr).</summary>
    private (int Code, string Output) Bench(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(PlaySession).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        OwnFolders.Give(start, _home);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a child that fills a pipe nobody empties
        // would stop there and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), $"{args[0]} did not end within two minutes");
        var printed = output.Result.ReplaceLineEndings("\n");
        return (process.ExitCode, process.ExitCode == 0 ? printed : printed + errors.Result);
    }
}
