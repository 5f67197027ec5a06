using System.Text.Json.Nodes;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-launch-" + Guid.NewGuid().ToString("N"));

    public LauncherTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The log of a run in this process goes beside its store, not into the process's folder.
    private string[] OwnLog => ["--log", Path.Combine(_dir, "game.log")];

    private (int Code, string Out, string[] Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run([.. args, .. OwnLog], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(2, "ironfield: unknown option \"--bogus\"", "--bogus")]
    [InlineData(2, "ironfield: --frames expects a whole number of at least 0, not \"many\"", "--headless", "--frames", "many")]
    [InlineData(2, "ironfield: --headless needs --frames N (how many frames to run)", "--headless")]
    [InlineData(1, "ironfield: no scene named \"Nowhere\" (content/scenes/Nowhere.json)", "--headless", "--frames", "1", "--scene", "Nowhere")]
    public void Bad_command_lines_end_in_one_clear_line(int code, string line, params string[] args)
    {
        var result = Run([.. args, "--store", Path.Combine(_dir, "p.db")]);
        Assert.Equal(code, result.Code);
        Assert.Equal(line, result.Err[0]);
        Assert.DoesNotContain(result.Err, l => l.Contains("   at "));
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_player_is_told_in_the_log_and_on_screen()
    {
        var store = Path.Combine(_dir, "prefs.db");
        File.WriteAllText(store, "not a database at all");
        var dump = Path.Combine(_dir, "dump.json");
        var result = Run("--headless", "--frames", "2", "--scene", "Main", "--store", store, "--dump", dump);

        Assert.Equal(0, result.Code);
        var kept = Directory.GetFiles(_dir, "prefs.db.damaged-*");
        Assert.Equal("not a database at all", File.ReadAllText(Assert.Single(kept)));
        var note = Assert.Single(result.Out.Split('\n'), l => l.StartsWith("Saved progress at "));
        var objects = JsonNode.Parse(File.ReadAllText(dump))!["scenes"]!.AsArray().SelectMany(s => s!["objects"]!.AsArray());
        Assert.Contains(objects, o => (string?)o!["path"] == "Notice(Clone)/Text" && (string?)o["text"] == string.Join('\n', NoticeLines.Wrap(note)));
        Assert.Equal(120, Ironfield.Engine.Storage.PrefStore.Open(store) is var fresh ? UseAndClose(fresh) : 0);
    }

    [Fact]
    public void A_content_fault_play_goes_on_past_is_logged_once_however_often_it_is_met_and_shown_by_a_debug_build()
    {
        var content = ContentCopy.Make(_dir, c => File.Delete(Path.Combine(c, "sprites", "S2.png")));
        var script = Path.Combine(_dir, "list.txt");
        File.WriteAllLines(script, ["5 press tab", "40 press escape", "60 press tab"]);
        var dump = Path.Combine(_dir, "dump.json");
        var stdout = new StringWriter();
        int code = GameLauncher.Run(["--headless", "--frames", "90", "--scene", "Main", "--store", Path.Combine(_dir, "p.db"),
            "--input", script, "--dump", dump, .. OwnLog], stdout, TextWriter.Null, content);

        Assert.Equal(0, code);
        var line = Assert.Single(stdout.ToString().Split('\n'), l => l.Contains("sprites/S2.png"));
        Assert.Equal("content/sprites/S2.png is missing; the stage list shows S2 without its picture", line);
        var objects = JsonNode.Parse(File.ReadAllText(dump))!["scenes"]!.AsArray().SelectMany(s => s!["objects"]!.AsArray()).ToList();
#if DEBUG
        const int Shown = 1;
#else
        const int Shown = 0;  // a player's build keeps content faults to the log
#endif
        Assert.Equal(Shown, objects.Count(o => (string?)o!["path"] == "Notice(Clone)/Text" && (string?)o["text"] == line));
        Assert.Contains(objects, o => ((string?)o!["path"])?.StartsWith("Stage_Select_Canvas") == true);
    }

    /// <summary>A set-up store with one table that does not parse; the stored stage open or not.</summary>
    [Theory]
    [InlineData("S2", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0}""", "S3", false)]
    [InlineData("S2", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0}""", "S2", false)]
    [InlineData("S1", """{"S1":0,"S2":0,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0}""", "S1", true)]
    [InlineData("S2", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0""", "Clear", true)]
    public void A_start_up_notice_names_only_a_table_the_stage_start_will_not_write_afresh(string stage, string clear, string broken, bool told)
    {
        var path = Path.Combine(_dir, "p.db");
        using (var store = Ironfield.Engine.Storage.PrefStore.Open(path))
        {
            store.SetInt("Reg", 1);
            store.SetString("Now_Stage", stage);
            store.SetString("Clear", clear);
            foreach (var key in ProgressTables.StageKeys) store.SetString(key, GameManager.InitialTableOf(key)!);
            store.SetString(broken, "{ \"Enemy_1\": 0,");
            store.Save();
        }
        var dump = Path.Combine(_dir, "dump.json");
        var result = Run("--headless", "--frames", "3", "--scene", "Main", "--store", path, "--dump", dump);

        Assert.Equal(0, result.Code);
        var notices = JsonNode.Parse(File.ReadAllText(dump))!["scenes"]!.AsArray().SelectMany(s => s!["objects"]!.AsArray())
            .Where(o => (string?)o!["path"] == "Notice(Clone)/Text").Select(o => (string?)o!["text"]).ToList();
        Assert.Equal(told, result.Out.Contains("cannot read (" + broken + ":"));
        Assert.Equal(told, notices.Any(n => n!.Contains("cannot read (" + broken + ":")));
    }

    [Fact]
    public void The_content_folder_given_is_the_one_whose_languages_are_offered()
    {
        var content = ContentCopy.Make(_dir, c => File.Delete(Path.Combine(c, "lang", "en.json")));
        var stderr = new StringWriter();
        int code = GameLauncher.Run(["--headless", "--frames", "1", "--lang", "en", "--store", Path.Combine(_dir, "p.db")], TextWriter.Null, stderr, content);

        Assert.Equal(2, code);
        Assert.Contains("--lang expects ja, not \"en\"", stderr.ToString());
    }

    private static int UseAndClose(Ironfield.Engine.Storage.PrefStore store)
    {
        using (store) return store.GetInt("Air_Support");
    }
}
