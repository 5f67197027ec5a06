/*
 * Plays one scripted fight repeatedly and compares hashes of the resulting worlds, to show that
 * seed and input decide the outcome. Run steps a new harness inside this process and returns its
 * checkpoints, which the in-process tests compare with those of another run. The last test goes
 * through RunProgram instead, which starts the built game as a separate process and takes the hash
 * from the dump it leaves. Runs share only the script: each has its own harness, or its own store,
 * dump and home folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Ironfield.Engine.Replays;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Determinism;

/// <summary>The same seed, input and frame time give the same world, frame for frame, in one process and across processes.</summary>
public sealed class RepeatedRunTests
{
    private const int Frames = 600;
    /// <summary>
    /// With 600 frames this gives ten checkpoints, at frames 60, 120 and so on to 600; index 0 is
    /// frame 60.
    /// </summary>
    private const int Every = 60;

    /// <summary>Up the "S1" range within reach of its first tanks, turning hull and turret and firing while they fire back.</summary>
    private static readonly string[] Fight =
    [
        "1 down w", "70 up w", "80 down q", "110 up q", "120 press space", "150 down e", "200 up e", "210 press space",
        "240 down a", "270 up a", "300 press space", "330 down s", "370 up s", "400 press space", "430 down d", "460 up d",
        "480 press space", "540 press space",
    ];

    /// <summary>
    /// The script must be in place before the first step, since its earliest line is for frame 1.
    /// Frames count from 1, so the last checkpoint falls on the final frame.
    /// </summary>
    private static List<WorldState> Run(string[] script, int seed = 1)
    {
        using var game = new GameHarness(seed).Script(script);
        game.Runtime.Scenes.LoadNow("Main");
        var states = new List<WorldState>();
        for (int frame = 1; frame <= Frames; frame++)
        {
            game.Host.Step();
            if (frame % Every == 0) states.Add(WorldState.Capture(game.Runtime));
        }
        return states;
    }

    [Fact]
    public void Two_runs_in_one_process_agree_at_every_checkpoint()
    {
        var first = Run(Fight);
        var second = Run(Fight);

        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i].Hash == second[i].Hash, $"frame {first[i].Frame}: {first[i].FirstDifference(second[i])}");
        // The fight moved things: a world that stood still would agree just as well.
        Assert.NotEqual(first[0].Hash, first[^1].Hash);
    }

    /// <summary>
    /// Only the key-down line is swapped; the matching key-up stays. With "80 down e" the key is
    /// held until "200 up e", and with "430 down a" it is held to the end, as no later line
    /// releases it.
    /// </summary>
    [Theory]
    [InlineData("80 down q", "80 down e")]
    [InlineData("430 down d", "430 down a")]
    public void A_changed_input_is_a_different_world_from_where_it_changes(string line, string instead)
    {
        var plain = Run(Fight);
        var changed = Run(Fight.Select(l => l == line ? instead : l).ToArray());

        int from = int.Parse(line.Split(' ')[0]);
        // A change at frame 80 leaves only checkpoint 60 before it, and 120 is the first that must
        // differ. For 430 the checkpoints 60 to 420 must agree and 480 must differ.
        Assert.All(plain.Zip(changed).Where(p => p.First.Frame < from), p => Assert.Equal(p.First.Hash, p.Second.Hash));
        var after = plain.Zip(changed).First(p => p.First.Frame >= from);
        Assert.NotNull(after.First.FirstDifference(after.Second));
        Assert.NotEqual(plain[^1].Hash, changed[^1].Hash);
    }

    [Fact]
    public void A_different_seed_is_a_different_world()
    {
        // Compared at frame 60 already, so the seed has to show early and not just after a long
        // fight.
        Assert.NotEqual(Run(Fight, seed: 1)[0].Hash, Run(Fight, seed: 2)[0].Hash);
    }

    [Fact]
    public void Two_processes_of_the_game_write_the_same_hash()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-repeat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "fight.txt");
            File.WriteAllLines(script, Fight);
            // ToArray starts both tasks before either result is awaited, so the two processes run
            // side by side; a lazy query would run them one after the other.
            var runs = Enumerable.Range(1, 2).Select(n => Task.Run(() => RunProgram(folder, script, n))).ToArray();
            var hashes = runs.Select(r => r.Result).ToArray();

            // Checked before the comparison because two empty or malformed values would also be
            // equal.
            Assert.Matches("^[0-9A-F]{32}$", hashes[0]);
            Assert.Equal(hashes[0], hashes[1]);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The built game, headless on a fresh store of its own; the hash of its scene dump.</summary>
    private static string RunProgram(string folder, string script, int n)
    {
        var dump = Path.Combine(folder, $"dump{n}.json");
        // Redirecting the output streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(GameLauncher).Assembly.Location, "--headless", "--frames", $"{Frames}", "--scene", "Main", "--fixed-dt", "0.0166667",
                     "--seed", "1", "--input", script, "--dump", dump, "--store", Path.Combine(folder, $"prefs{n}.db") })
            start.ArgumentList.Add(a);
        OwnFolders.Give(start, Path.Combine(folder, $"home{n}"));
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs: a full pipe would block the child, and the
        // wait below would then time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end within a minute");
        // The game's own output becomes the failure message, so a crash in the child can be read
        // from the test result.
        Assert.True(process.ExitCode == 0, stderr.Result + stdout.Result);
        return (string)JsonNode.Parse(File.ReadAllText(dump))!["hash"]!;
    }
}
