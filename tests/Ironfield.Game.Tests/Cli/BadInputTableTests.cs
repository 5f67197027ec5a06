/*
 * Plays the situations of a documented table against the game as a child process and compares exit
 * code and output. A row's name picks a function from Cases, which prepares files under _dir or
 * Home and returns the command line, with a resource to hold where one is needed. Fixtures may
 * also set _program, _stdout and _environment, so a fixture has to run before ChildGame.Run is
 * given those fields. xUnit builds a new instance for each row, so fields and folders start fresh
 * every time.
 */
using Ironfield.Engine.Replays;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Ironfield.Game.Tests.Cli;

/// <summary>Runs every row of docs/bad-input.md, each in a process of its own with a time and a heap limit, so the table stays true.</summary>
public sealed class BadInputTableTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases and parallel test runs out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-bad-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null unless Spoilt points it at a damaged copy of the program.
    /// </summary>
    private string? _program;
    private string? _stdout;
    private readonly Dictionary<string, string> _environment = new();

    public BadInputTableTests()
    {
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// By now the test has released what it held, including a folder lock that would stop the
    /// delete. Home is checked first because it is not created in the constructor.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        if (Directory.Exists(Home)) Directory.Delete(Home, recursive: true);
    }

    // Beside the case's folder, not in it: some cases lock that folder.
    private string Home => _dir + "-home";

    private string Store => Path.Combine(_dir, "prefs.db");
    /// <summary>
    /// The order matters to the fixtures that slice this: Play[..^1] drops the store path so
    /// another can follow "--store", and Play[3..] drops "--headless --frames 2" so a different
    /// frame count can be given.
    /// </summary>
    private string[] Play => ["--headless", "--frames", "2", "--scene", "Main", "--store", Store];

    /// <summary>Each case: set the situation up, give the command line; the returned action undoes what must be undone.</summary>
    private Dictionary<string, Func<(string[] Args, IDisposable? Held)>> Cases => new()
    {
        ["unknown-option"] = () => (["--bogus"], null),
        ["repeated-option"] = () => ([.. Play, "--seed", "1", "--seed", "2"], null),
        ["empty-store"] = () => (["--headless", "--frames", "2", "--store", ""], null),
        ["dump-is-folder"] = () => ([.. Play, "--dump", _dir], null),
        ["log-unwritable"] = () => ([.. Play, "--log", Path.Combine(Blocker(), "x.log")], null),
        ["input-bad-lines"] = () => ([.. Play, "--input", Script("1 down w", "2 fly", "3 jump", "4 press space")], null),
        ["lang-unknown"] = () => ([.. Play, "--lang", "fr"], null),
        ["prefs-read-missing"] = () => (["prefs", "list", "--store", Path.Combine(_dir, "missing", "x.db")], null),
        ["store-in-use"] = () => (Play, PrefStore.Open(Store)),
        ["store-newer-format"] = () => { FirstRun(); Sql("PRAGMA user_version = 2"); return (Play, null); },
        ["store-not-a-database"] = () => { File.WriteAllText(Store, "not a database"); return (Play, null); },
        ["store-damaged-index"] = () => { FirstRun(); SpoilIndex(); return (Play, null); },
        ["store-bad-row"] = () => { FirstRun(); Sql("UPDATE prefs SET value = 7 WHERE key = 'Clear'"); return (Play, null); },
        ["store-lost-table"] = () => { FirstRun(); Sql("UPDATE prefs SET type = 'json' WHERE key = 'Clear'"); return (Play, null); },
        ["table-malformed"] = () => { FirstRun(); Set("Clear", "{ \"S1\": 1,"); return (Play, null); },
        ["table-empty"] = () => { FirstRun(); Set("S1", "{}"); return (Play, null); },
        ["prefs-check"] = () => { FirstRun(); Set("Clear", "[1]"); return (["prefs", "check", "--store", Store], null); },
        ["prefs-repair"] = () => { FirstRun(); Set("Clear", "[1]"); return (["prefs", "repair", "Clear", "--yes", "--store", Store], null); },
        ["prefs-repair-no-table"] = () => (["prefs", "repair", "Reg", "--store", Store], null),
        ["save-folder-read-only"] = () => { FirstRun(); return (["--headless", "--frames", "40", .. Play[3..], "--input", Script("5 press f", "10 tap 640 300")], OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : ReadOnlyFolder.Lock(_dir)); },
        ["scene-missing"] = () => (["--headless", "--frames", "1", "--scene", "Nowhere", "--store", Store], null),
        ["content-scene-broken"] = () => (Spoilt(c => Edit(c, "scenes/Title.json", t => t.Replace("\"name\": \"Main Camera\"", "\"name\": 5")), FromBoot), null),
        ["content-scene-gone"] = () => (Spoilt(c => File.Delete(Path.Combine(c, "scenes/Title.json")), FromBoot), null),
        ["content-picture-missing"] = () => (Spoilt(c => File.Delete(Path.Combine(c, "sprites/S3.png")), StageList), null),
        ["content-picture-not-png"] = () => (Spoilt(c => File.WriteAllText(Path.Combine(c, "sprites/S4.png"), "not a picture"), StageList), null),
        ["store-fifo"] = () => ([.. Play[..^1], Fifo()], null),
        ["store-device"] = () => ([.. Play[..^1], "/dev/null"], null),
        ["log-fifo"] = () => ([.. Play, "--log", Fifo()], null),
        ["log-device"] = () => ([.. Play, "--log", "/dev/full"], null),
        ["input-fifo"] = () => ([.. Play, "--input", Fifo()], null),
        ["input-device"] = () => ([.. Play, "--input", "/dev/zero"], null),
        ["input-endless-line"] = () => ([.. Play, "--input", Script(new string('1', 100_000))], null),
        ["replay-fifo"] = () => (["--headless", "--replay", Fifo()], null),
        ["replay-device"] = () => (["--headless", "--replay", "/dev/zero"], null),
        ["replay-endless-line"] = () => (["--headless", "--replay", Packed(new byte[20 << 20])], null),
        ["replay-too-many-frames"] = () => (["--headless", "--replay", Packed(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', Enumerable.Range(1, ReplayFile.MaxFrames + 1).Select(f => Frame(f)).Prepend(ReplayStart))))], null),
        ["replay-bad-value"] = () => (["--headless", "--replay", Replay(ReplayStart.Replace("\"seed\":5", "\"seed\":\"abc\""), Frame(1))], null),
        ["replay-huge-axis"] = () => (["--headless", "--replay", Replay(ReplayStart, Frame(1), Frame(2, ",\"input\":{\"axes\":{\"Vertical\":3e38}}"), Frame(3))], null),
        ["replay-cut-end"] = () => (["--headless", "--replay", Replay(ReplayStart, Frame(1), Frame(2), Frame(3), "{\"end\":3,\"hash\":\"ab")], null),
        ["settings-fifo"] = () => { Fifo(Path.Combine(Home, "config", "ironfield", "settings.json")); return ([.. Play, "--lang", "en"], null); },
        ["stdout-full"] = () => { _stdout = "full"; return (Play, null); },
        ["stdout-closed"] = () => { _stdout = "closed"; return (Play, null); },
        ["content-missing"] = () => (Spoilt(c => Directory.Delete(c, recursive: true), Play), null),
        ["content-bad-utf8"] = () => (Spoilt(c => EditBytes(c, "scenes/Title.json", "Main Camera", [0x4D, 0xC3, 0x28, 0xFF]), FromBoot), null),
        ["settings-bad-member"] = () => { Settings("""{ "effectsVolume": 0.25, "masterVolume": 3 }"""); return ([.. Play, "--lang", "en"], null); },
        ["settings-read-only-folder"] = () => (["--lang", "en", .. Play], ReadOnly(Settings("""{ "effectsVolume": 0.25, "masterVolume": 3 }"""))),
        ["settings-damaged-read-only-folder"] = () => (["--lang", "en", .. Play], ReadOnly(Settings("{ \"masterVolume\": 0.5,"))),
        ["prefs-list-damaged"] = () => { FirstRun(); CutLastPage(); return (["prefs", "list", "--store", Store], null); },
        ["prefs-check-damaged"] = () => { FirstRun(); CutLastPage(); return (["prefs", "check", "--store", Store], null); },
        ["prefs-set-damaged"] = () => { FirstRun(); CutLastPage(); return (["prefs", "set", "Reg", "int", "2", "--store", Store], null); },
        ["prefs-repair-file"] = () => { FirstRun(); CutLastPage(); return (["prefs", "repair", "--store", Store], null); },
        ["store-last-page-lost"] = () => { FirstRun(); CutLastPage(); return (Play, null); },
        ["store-empty-file"] = () => { File.WriteAllBytes(Store, []); return (Play, null); },
        ["store-no-primary-key"] = () => { WithoutKeyIndex(); return (Play, null); },
        ["prefs-check-no-primary-key"] = () => { WithoutKeyIndex(); return (["prefs", "check", "--store", Store], null); },
        ["cache-unwritable"] = () => { _environment["XDG_CACHE_HOME"] = Path.Combine(Blocker(), "cache"); return (["--scene", "Main", "--frames", "2", "--store", Store], null); },
    };

    /// <summary>
    /// Returns the folder rather than the file, because the read-only cases go on to lock it.
    /// </summary>
    private string Settings(string text)
    {
        var folder = Path.Combine(Home, "config", "ironfield");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), text);
        return folder;
    }

    private static ReadOnlyFolder ReadOnly(string folder) =>
        OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : ReadOnlyFolder.Lock(folder);

    /// <summary>The file loses its last page, where the store's index lives; its table page is whole.</summary>
    private void CutLastPage()
    {
        // The page size has to be read while the file is whole. With 4096-byte pages, a three-page
        // store of 12,288 bytes is cut to 8,192.
        long page = (long)Sql("PRAGMA page_size")!;
        // The cut hits the index alone only if the store has exactly three pages. If a first run
        // ever writes more, this fails here instead of letting the case damage something else.
        Assert.Equal(3L, (long)Sql("PRAGMA page_count")!);
        using var f = new FileStream(Store, FileMode.Open, FileAccess.Write);
        f.SetLength(f.Length - page);
    }

    /// <summary>A store of this game whose table was made without its primary key, by hand or by another tool.</summary>
    private void WithoutKeyIndex() =>
        Sql("CREATE TABLE prefs (key TEXT NOT NULL, type TEXT NOT NULL, value NOT NULL); PRAGMA application_id = 1229343812; PRAGMA user_version = 1;" +
            "INSERT INTO prefs VALUES ('Air_Support', 'int', 55), ('Reg', 'int', 1);");

    /// <summary>
    /// replay-bad-value swaps the text "seed":5 inside this header. Replace does nothing when the
    /// text is absent, so a change here has to be matched there.
    /// </summary>
    private const string ReplayStart = """{"replay":1,"seed":5,"scene":"Main","width":1280,"height":720,"store":[]}""";

    /// <summary>
    /// Extra members go in before the closing brace, so the text must bring its own leading comma.
    /// Frame(1) gives {"f":1,"dt":0.0166}.
    /// </summary>
    private static string Frame(int f, string more = "") => $$"""{"f":{{f}},"dt":0.0166{{more}}}""";

    /// <summary>
    /// Writes plain, uncompressed lines; Packed is the compressed counterpart.
    /// </summary>
    private string Replay(params string[] lines)
    {
        var file = Path.Combine(_dir, "x.replay");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>Bytes gzip-compressed, as replays are.</summary>
    private string Packed(byte[] text)
    {
        // Compression keeps the oversized cases small on disk: replay-endless-line packs 20 << 20
        // = 20,971,520 zero bytes without a line break. The stream is closed as the method
        // returns, so the file is complete when the caller gets its path.
        var file = Path.Combine(_dir, "packed.replay");
        using var gz = new System.IO.Compression.GZipStream(File.Create(file), System.IO.Compression.CompressionLevel.Fastest);
        gz.Write(text);
        return file;
    }

    private string Fifo(string? at = null)
    {
        at ??= Path.Combine(_dir, "pipe");
        // The settings case puts its pipe in a folder under Home that does not exist yet, and
        // mkfifo does not create parents.
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        using var mk = System.Diagnostics.Process.Start("mkfifo", at);
        mk.WaitForExit();
        // mkfifo fails if the path is already taken, so a case can make only one pipe at the
        // default place.
        Assert.Equal(0, mk.ExitCode);
        return at;
    }

    /// <summary>
    /// Works on bytes because the replacement may be invalid UTF-8, which a string could not carry
    /// to the file unchanged. Only the first occurrence is replaced, and the text must be ASCII,
    /// since its length in characters is used as its length in bytes: "Main Camera" is 11 of both.
    /// </summary>
    private static void EditBytes(string content, string file, string text, byte[] instead)
    {
        var path = Path.Combine(content, file);
        var bytes = File.ReadAllBytes(path);
        int at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text));
        // Text that is not found would leave the content intact and the case would test nothing.
        Assert.True(at >= 0);
        File.WriteAllBytes(path, [.. bytes[..at], .. instead, .. bytes[(at + text.Length)..]]);
    }

    /// <summary>
    /// Reads the case name from column 0, the exit code from column 3 and the expected text from
    /// column 4, without its backticks. Moving columns in the document breaks this.
    /// </summary>
    public static TheoryData<string, int, string> Rows()
    {
        var rows = new TheoryData<string, int, string>();
        foreach (var row in DocTable.Rows("docs/bad-input.md"))
            rows.Add(row[0], int.Parse(row[3]), row[4].Trim('`'));
        return rows;
    }

    /// <summary>
    /// Compares sorted lists rather than sets, so a name that appears twice in the table fails as
    /// well as one missing on either side.
    /// </summary>
    [Fact]
    public void Every_case_in_the_table_has_a_fixture_and_every_fixture_a_row() =>
        Assert.Equal(Cases.Keys.Order(), DocTable.Rows("docs/bad-input.md").Select(r => r[0]).Order());

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_game_does_what_the_table_says(string name, int exit, string says)
    {
        // Cases builds a new dictionary on each read, but only the chosen function runs, so no
        // other fixture touches the folders.
        var (args, held) = Cases[name]();
        int code;
        string stdout, stderr;
        // Whatever the fixture holds, such as the open store of store-in-use or a locked folder,
        // stays held until the child has ended and is released before Dispose. A null here is
        // allowed and does nothing.
        using (held)
            (code, stdout, stderr) = ChildGame.Run(args, Home, _program, _stdout, _environment);

        // The streams are joined because the table does not say which one carries the message.
        string said = stderr + "\n" + stdout;
        Assert.True(code == exit, $"{name}: exit {code}, not {exit}\n{said}");
        Assert.Contains(says, said);
        // Stack trace lines in .NET start this way, so an exception dumped to the user fails the
        // case even if the exit code and message are right.
        Assert.DoesNotContain("   at ", said);
        Assert.DoesNotContain("Unhandled exception", said);
        // Aimed at prefs-read-missing: reading a store in a folder that does not exist must not
        // create the folder.
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }

    // Boot opens "Title" after three seconds.
    private string[] FromBoot => ["--headless", "--frames", "240", "--store", Store];
    /// <summary>
    /// Reading this property writes script.txt through Script, so the file is in place before the
    /// child starts.
    /// </summary>
    private string[] StageList => ["--headless", "--frames", "30", "--scene", "Main", "--store", Store, "--input", Script("5 press tab")];

    /// <summary>
    /// The damage is done to a copy inside _dir, leaving the built program whole for other tests.
    /// The copy is used because the test hands _program to ChildGame.Run.
    /// </summary>
    private string[] Spoilt(Action<string> spoil, string[] args)
    {
        _program = ProgramCopy.Make(Path.Combine(_dir, "program"), spoil);
        return args;
    }

    /// <summary>
    /// The comparison guards the fixture: if the content file is reworded and the replacement finds
    /// nothing, the test stops here instead of running undamaged content.
    /// </summary>
    private static void Edit(string content, string file, Func<string, string> change)
    {
        var path = Path.Combine(content, file);
        var before = File.ReadAllText(path);
        var after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    /// <summary>
    /// Runs the game inside the test process to create a store with the rows that later steps
    /// alter, such as 'Clear'. It must come before Sql, Set, SpoilIndex or CutLastPage in a fixture
    /// that relies on those rows, and its log goes to _dir to stay out of the user's own folders.
    /// </summary>
    private void FirstRun()
    {
        Assert.Equal(0, GameLauncher.Run([.. Play, "--log", Path.Combine(_dir, "first.log")], TextWriter.Null, TextWriter.Null));
    }

    private void Set(string key, string text)
    {
        // The store has to be closed before the child starts, or the case would turn into
        // store-in-use.
        using var store = PrefStore.Open(Store);
        store.SetString(key, text);
        store.Save();
    }

    private object? Sql(string sql)
    {
        // Pooling is off so that closing the connection really lets go of the file, which the
        // fixtures then open for raw writing or hand to the child.
        using var c = new SqliteConnection($"Data Source={Store};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Gives the first column of the first row, or null when the statement returns no rows.
        // SQLite integers arrive as boxed longs, hence the casts to long in the callers.
        return cmd.ExecuteScalar();
    }

    private void SpoilIndex()
    {
        long page = (long)Sql("PRAGMA page_size")!;
        long root = (long)Sql("SELECT rootpage FROM sqlite_master WHERE type = 'index'")!;
        using var f = new FileStream(Store, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1, so with 4096-byte pages a root page of 3 starts at byte
        // 8,192. Exactly one page is overwritten and the file keeps its length, unlike in
        // CutLastPage.
        f.Position = (root - 1) * page;
        f.Write(Enumerable.Repeat((byte)0x5A, (int)page).ToArray());
    }

    /// <summary>
    /// An ordinary file to be used where a folder is expected: a path such as file/x.log cannot be
    /// created beneath it, whatever the user's rights.
    /// </summary>
    private string Blocker()
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        return file;
    }

    /// <summary>
    /// The name is fixed, so a second call in the same case overwrites the first script.
    /// </summary>
    private string Script(params string[] lines)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(file, lines);
        return file;
    }
}
