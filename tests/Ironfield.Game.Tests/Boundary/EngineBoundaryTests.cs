/*
 * Checks the line between a reusable engine and the game built on it, from both sides. One test
 * scans the engine's sources for the game's words, taking the sound names from a live runtime;
 * another asks such a runtime for the sounds, native class and navigation radius the game gave it.
 * The remaining two check the per-user paths and usage text that follow registration, and the
 * format number in the content files. The tests share no fields, but registration acts on the
 * whole process.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Services;
using Ironfield.Engine.Storage;
using Ironfield.Game.Diag;

using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Boundary;

/// <summary>What the game keeps for itself and hands to the engine at start.</summary>
public class EngineBoundaryTests
{
    private static string RepositoryRoot() => SourceTree.Root();

    /// <summary>
    /// Goes through the game's own launcher, so the runtime holds what the game registers and not
    /// just engine defaults. The launcher's text output is discarded, and each caller disposes the
    /// runtime.
    /// </summary>
    private static Runtime GameRuntime() => GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);

    [Fact]
    public void No_engine_source_names_the_game_its_sounds_or_its_tank()
    {
        using var runtime = GameRuntime();
        // The name pattern has no closing word boundary, so the name is also found at the start of
        // a longer identifier. The tank pattern is bounded on both sides: "Tanks" matches,
        // "TankClearance" does not.
        var words = new List<Regex>
        {
            new($@"\b{Regex.Escape(IronfieldApp.Identity.Name)}", RegexOptions.IgnoreCase),
            new(@"\btanks?\b", RegexOptions.IgnoreCase),
        };
        // Sound names count only as quoted literals in their exact case, because a word like
        // "pickup" or "explosion" may stand in ordinary prose or code.
        words.AddRange(SoundSynth.Of(runtime).Names.Select(n => new Regex($"\"{Regex.Escape(n)}\"")));

        var engine = Path.Combine(RepositoryRoot(), "src", "Ironfield.Engine");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(engine, file);
            // Build output is skipped, since generated sources there can carry names nobody wrote
            // into the engine.
            if (relative.StartsWith("obj" + Path.DirectorySeparatorChar) || relative.StartsWith("bin" + Path.DirectorySeparatorChar)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimStart();
                // The engine's own namespaces begin with Ironfield, so these lines would match
                // without naming the game.
                if (line.StartsWith("namespace ") || line.StartsWith("using ")) continue;
                // A line is reported once, under the first pattern that matches, even if several
                // do. The entry gives path, line counted from 1 and matched word, which is what
                // Assert.Empty shows on failure.
                if (words.FirstOrDefault(w => w.IsMatch(line)) is { } word)
                    found.Add($"{relative}:{i + 1}: {word.Match(line).Value}");
            }
        }
        Assert.Empty(found);
    }

    [Fact]
    public void A_game_runtime_knows_the_games_sounds_memory_checker_and_tank_clearance()
    {
        using var runtime = GameRuntime();
        // The first argument is the required subset: the game may register more sounds, but none
        // of these five may go missing.
        Assert.Superset(new HashSet<string> { "gun_shot", "impact_metal", "explosion", "pickup", "engine_idle" }, SoundSynth.Of(runtime).Names.ToHashSet());
        foreach (var name in SoundSynth.Of(runtime).Names)
        {
            var clip = runtime.Content.Load<SoundClip>(name);
            Assert.InRange(clip.Seconds, 0.02f, 60f);
            // The peak is taken over absolute values, so a clip that swings only negative is
            // judged the same. A peak of exactly 1 passes; 0.1 does not.
            Assert.True(clip.Samples.Max(MathF.Abs) is > 0.1f and <= 1f, $"{name} is nearly silent or clips");
        }

        using (var checker = NativeBridge.Of(runtime).Open(MemoryChecker.ClassName))
        {
            // The checker answers in kilobytes. With a working set of 209,715,200 bytes, bytes /
            // 1024 is 204,800 and answers from 102,400 to 409,600 pass, so a result left in bytes
            // fails.
            long kb = checker.CallStaticLong(MemoryChecker.UsedMemoryMethod);
            long bytes = Environment.WorkingSet;
            // A thousandth of the bytes, give or take growth between the two reads.
            Assert.InRange(kb, bytes / 1024 / 2, bytes / 1024 * 2);
        }
        Assert.Equal(IronfieldApp.TankClearance, runtime.Navigation.AgentRadius);
    }

    [Fact]
    public void The_games_files_stay_where_they_were_on_linux_and_its_usage_names_it()
    {
        // Must come first: Usage and DefaultPath() take no identity argument, so the game's names
        // reach them through this process-wide registration.
        IronfieldApp.RegisterProcess();
        Assert.StartsWith("usage: ironfield [--scene NAME]", HostOptions.Usage);
        Assert.EndsWith(" | ironfield prefs list|get|set|delete|check|repair ...", HostOptions.Usage);
        if (!OperatingSystem.IsLinux()) return;

        // The rules these files were found by before the game named its own folders.
        var home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // A variable counts only when it holds an absolute path; unset, empty or relative values
        // give the fallback under home.
        string Xdg(string variable, string fallback) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && Path.IsPathFullyQualified(v) ? v : Path.Combine(home, fallback);
        var folders = IronfieldApp.Identity.Folders;
        Assert.Equal(Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "ironfield", "prefs.db"), StorePaths.DefaultPath());
        Assert.Equal(Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "ironfield", "ads.json"), AdSettings.DefaultPath(folders));
        Assert.Equal(Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), "ironfield"), new VirtualScreen().TemporaryCacheFolder);
        Assert.Equal(Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "ironfield"), folders.State);
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures) || !Path.IsPathFullyQualified(pictures)) pictures = Path.Combine(home, "Pictures");
        // When user-dirs.dirs exists it may name another pictures folder, which the expected path
        // above does not take into account, so the check is left out.
        if (!File.Exists(Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "user-dirs.dirs")))
            Assert.Equal(pictures, new ShareSheet().PicturesFolder);
    }

    [Fact]
    public void Every_scene_and_template_file_states_its_format()
    {
        var content = ContentLibrary.DefaultRoot();
        var files = Directory.GetFiles(Path.Combine(content, "scenes"), "*.json").Concat(Directory.GetFiles(Path.Combine(content, "templates"), "*.json")).ToList();
        // Without this, an empty or wrong content folder would let the test pass having checked
        // nothing.
        Assert.NotEmpty(files);
        var unstated = files.Where(f =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            // The kind is tested before GetInt32, which throws on a value that is not a number. A
            // missing key, a quoted number and a different number are all reported by file name.
            return !(doc.RootElement.TryGetProperty(ContentFormat.Key, out var v) && v.ValueKind == JsonValueKind.Number && v.GetInt32() == ContentFormat.Current);
        }).Select(Path.GetFileName);
        Assert.Empty(unstated);
    }
}
