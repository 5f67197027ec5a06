/*
 * Calls the prefs command in process, against a store file in a temporary folder private to each
 * test, and checks exit code, stdout and stderr. The codes follow one scheme: 0 for success, 1 for
 * a missing key or a store that is damaged or cannot be opened, 2 for a command line that cannot
 * be understood. The damage test goes through the whole course in order: reads that still work,
 * writes that are refused, a repair, and a clean check afterwards.
 */
using Ironfield.Game.Cli;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

public sealed class PrefsCommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so a test can also show what the command creates
    /// by itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-cli-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        // Tests whose command is refused never create the folder, and deleting a missing folder
        // would throw.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private (int Code, string Out, string[] Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PrefsCommand.Run(args, stdout, stderr);
        string[] errLines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Line endings are made uniform, so the expected texts can use "\n" on every platform.
        return (code, stdout.ToString().ReplaceLineEndings("\n"), errLines);
    }

    [Fact]
    public void SetGetListDeleteRoundTrip()
    {
        // The folder does not exist yet, so this first set has to create it along with the store.
        // The option is also tried both after and before the subcommand.
        Assert.Equal(0, Run("set", "volume", "float", "1.2", "--store", StorePath).Code);
        Assert.Equal(0, Run("--store", StorePath, "set", "level", "int", "-3").Code);
        Assert.Equal(0, Run("--store", StorePath, "set", "stage", "string", "S1:トレーニング").Code);

        var volume = Run("--store", StorePath, "get", "volume");
        Assert.Equal((0, "1.2\n"), (volume.Code, volume.Out));
        Assert.Empty(volume.Err);
        var stage = Run("get", "stage", "--store", StorePath);
        Assert.Equal((0, "S1:トレーニング\n"), (stage.Code, stage.Out));

        var list = Run("--store", StorePath, "list");
        Assert.Equal(0, list.Code);
        // Entries come out sorted by key, not in the order they were set (volume, level, stage),
        // with tabs between key, type and value.
        Assert.Equal("level\tint\t-3\nstage\tstring\tS1:トレーニング\nvolume\tfloat\t1.2\n", list.Out);

        Assert.Equal(0, Run("--store", StorePath, "delete", "level").Code);
        var missing = Run("--store", StorePath, "get", "level");
        Assert.Equal(1, missing.Code);
        Assert.Single(missing.Err);
        Assert.Equal("", missing.Out);
        Assert.Equal(1, Run("--store", StorePath, "delete", "level").Code);
    }

    /// <summary>
    /// The number cases cover form and range: 1.5 is not whole, 99999999999 exceeds the int limit
    /// of 2147483647, and 1e40 exceeds the float limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("bogus")]
    [InlineData("")]
    [InlineData("get")]
    [InlineData("list", "extra")]
    [InlineData("set", "k", "int")]
    [InlineData("set", "k", "int", "1.5")]
    [InlineData("set", "k", "int", "99999999999")]
    [InlineData("set", "k", "float", "abc")]
    [InlineData("set", "k", "float", "1e40")]
    [InlineData("set", "k", "bool", "1")]
    [InlineData("list", "--store")]
    public void BadCommandLinesExitTwoWithOneLineAndTouchNothing(params string[] args)
    {
        // The empty string stands for a command line with no subcommand: it is dropped, and only
        // the store option remains. A case that already ends in "--store" gets no path, because
        // the missing value is what it tests.
        var words = args.Where(a => a.Length > 0).ToList();
        if (words.LastOrDefault() != "--store")
            words.AddRange(["--store", StorePath]);

        var (code, output, err) = Run([.. words]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(err);
        // The arguments must be checked before the store is opened, since opening it for a set
        // would create the file.
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>A file that is no database at all, and a store that lost its last page (its index) but keeps its table.</summary>
    [Theory]
    [InlineData("garbage", "not a database", 0)]
    [InlineData("cut", "failed its integrity check", 2)]
    public void ReadsOfADamagedStoreSayItIsDamagedAndChangeNothingUntilRepair(string damage, string says, int entries)
    {
        Directory.CreateDirectory(_dir);
        if (damage == "garbage") File.WriteAllText(StorePath, "garbage");
        else
        {
            Assert.Equal(0, Run("--store", StorePath, "set", "Nickname", "string", "ace").Code);
            Assert.Equal(0, Run("--store", StorePath, "set", "Air_Support", "int", "7").Code);
            // Cutting 4096 bytes removes the last page. The two entries set above still read,
            // which is why this case expects 2.
            using (var f = new FileStream(StorePath, FileMode.Open)) f.SetLength(f.Length - 4096);
        }
        // Taken before the first read, so the comparison further down covers reads as well as
        // refused writes.
        var before = File.ReadAllBytes(StorePath);

        var list = Run("--store", StorePath, "list");
        // Listing a damaged store still succeeds; the damage is told in one line on stderr, so
        // stdout holds nothing but entries.
        Assert.Equal(0, list.Code);
        Assert.Equal(entries, list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains($"is damaged ({says}); shown is what reads.", Assert.Single(list.Err));
        // A key that still reads is returned with code 0. In the garbage file nothing can be
        // found, so the result is 1 with empty output.
        Assert.Equal(damage == "cut" ? (0, "7\n") : (1, ""), (Run("--store", StorePath, "get", "Air_Support").Code, Run("--store", StorePath, "get", "Air_Support").Out));
        var check = Run("--store", StorePath, "check");
        Assert.Equal(1, check.Code);
        Assert.Equal([$"{StorePath}: {says}", "Run \"ironfield prefs repair\" to keep the file aside and carry over every entry that reads."], check.Out.TrimEnd().Split('\n'));
        // Writes are refused while the store is damaged, even for a key it does not hold.
        Assert.Equal(1, Run("--store", StorePath, "delete", "Reg").Code);
        Assert.Equal(1, Run("--store", StorePath, "set", "Reg", "int", "2").Code);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // One file in the folder means that nothing was set aside and no side file was left behind
        // before the repair.
        Assert.Single(Directory.GetFiles(_dir));

        var repair = Run("--store", StorePath, "repair");
        Assert.Equal(0, repair.Code);
        Assert.Contains(".damaged-", repair.Out);
        Assert.Equal((0, ""), (Run("--store", StorePath, "check").Code, Run("--store", StorePath, "check").Out));
        // The repaired store holds as many entries as could be read before: none from the garbage
        // file, both from the cut one.
        Assert.Equal(entries, Run("--store", StorePath, "list").Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void UnusableStorePathExitsOneWithoutAStackTrace()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file stands where the store's folder would have to be, so the path can be
        // neither opened nor created.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");

        var (code, _, err) = Run("--store", Path.Combine(blocker, "prefs.db"), "list");

        Assert.Equal(1, code);
        Assert.Single(err);
        Assert.DoesNotContain(" at ", err[0]);
    }
}
