/*
 * Exercises PrefStore against real SQLite files: typed values held in memory, written by Save, and
 * recovered or refused at Open when the file is damaged, held or from a newer format. Most tests
 * write through one store, close it, and read through a second one, because only the second shows
 * what reached the disk. The damage tests break a closed file, by raw bytes or through Sql, before
 * opening it again, with a fixed clock so that the name of the kept copy is known. Each test case
 * gets its own folder, named by a fresh GUID and deleted in Dispose.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Ironfield.Engine.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Neither _dir nor "nested" exists when a test starts, so a plain Open also shows that the
    /// store makes its folders. Tests that write the file themselves must create the folder first.
    /// </summary>
    private string DbPath => Path.Combine(_dir, "nested", "prefs.db");

    public void Dispose()
    {
        // Tests that are refused on an empty path never create the folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AbsentKeysReadAsDefaults()
    {
        using var store = PrefStore.Open(DbPath);
        Assert.Null(store.RecoveryNote);
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));
        Assert.Null(store.TypeOf("missing"));
        Assert.Empty(store.Entries());
    }

    public static TheoryData<float> Floats => new()
    {
        1.2f, -0f, float.Epsilon, float.MaxValue, float.NegativeInfinity,
        BitConverter.Int32BitsToSingle(0x7FC0_1234), // NaN with a payload
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void SavedFloatReadsBackBitExact(float value)
    {
        using (var store = PrefStore.Open(DbPath))
        {
            store.SetFloat("f", value);
            store.Save();
        }
        using var reopened = PrefStore.Open(DbPath);
        // Compares bit patterns because float comparison hides differences: -0f equals 0f, and one
        // NaN can pass for another with a different payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
    }

    [Fact]
    public void SavedValuesOfEveryTypeSurviveReopening()
    {
        using (var store = PrefStore.Open(DbPath))
        {
            store.SetInt("b", int.MinValue);
            store.SetInt("B", int.MaxValue);
            store.SetFloat("_volume", 1.2f);
            store.SetString("a", "S1:トレーニング");
            store.SetString("empty", "");
            store.Save();
        }

        using var reopened = PrefStore.Open(DbPath);
        Assert.Equal(int.MinValue, reopened.GetInt("b"));
        Assert.Equal("S1:トレーニング", reopened.GetString("a"));
        Assert.True(reopened.HasKey("empty"));
        // Entries come in ordinal key order, not alphabetical order: 'B' (66), '_' (95), 'a' (97),
        // 'b' (98), then "empty". Keys differ by case, and the values are given as text.
        Assert.Equal(
            [
                ("B", PrefType.Int, "2147483647"),
                ("_volume", PrefType.Float, "1.2"),
                ("a", PrefType.String, "S1:トレーニング"),
                ("b", PrefType.Int, "-2147483648"),
                ("empty", PrefType.String, ""),
            ],
            reopened.Entries());
    }

    [Fact]
    public void OnlySavedChangesReachTheFile()
    {
        using (var store = PrefStore.Open(DbPath))
        {
            store.SetInt("kept", 1);
            store.SetInt("deleted", 2);
            store.SetInt("deletedUnsaved", 3);
            store.Save();

            store.DeleteKey("deleted");
            store.Save();

            // Everything from here on comes after the last Save, and closing the store does not
            // save. The reopened file therefore still has kept = 1 and deletedUnsaved = 3.
            store.SetInt("kept", 99);
            store.SetString("unsaved", "x");
            Assert.True(store.DeleteKey("deletedUnsaved"));
            Assert.False(store.DeleteKey("neverThere"));
            // Visible at once, but never saved.
            Assert.Equal(99, store.GetInt("kept"));
            Assert.False(store.HasKey("deletedUnsaved"));
        }

        using var reopened = PrefStore.Open(DbPath);
        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("deleted"));
        Assert.False(reopened.HasKey("unsaved"));
        Assert.Equal(3, reopened.GetInt("deletedUnsaved"));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheKey()
    {
        using (var store = PrefStore.Open(DbPath))
        {
            store.SetInt("k", 5);
            store.Save();
            store.SetString("k", "five");
            Assert.Equal(PrefType.String, store.TypeOf("k"));
            // A read of the wrong type gives that type's default and does not convert or throw, so
            // callers can tell the cases apart only through TypeOf.
            Assert.Equal(0, store.GetInt("k"));
            store.Save();
        }

        using var reopened = PrefStore.Open(DbPath);
        Assert.Equal(PrefType.String, reopened.TypeOf("k"));
        Assert.Equal("five", reopened.GetString("k"));
        Assert.Equal(0, reopened.GetInt("k"));
        Assert.Equal(0f, reopened.GetFloat("k"));
        Assert.Single(reopened.Entries());
    }

    public static TheoryData<string> Damage => new() { "random-bytes", "text", "foreign-database", "corrupt-pages" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFileIsKeptAsideAndAFreshStoreStarts(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        WriteDamage(kind);
        // Read before Open, which moves the file away; the kept copy must match it byte for byte.
        byte[] original = File.ReadAllBytes(DbPath);
        // Passed to Open as its clock, this gives the suffix 20240305-140709 (date, then time,
        // zero-padded).
        var now = new DateTime(2024, 3, 5, 14, 7, 9);

        using (var store = PrefStore.Open(DbPath, () => now))
        {
            string kept = DbPath + ".damaged-20240305-140709";
            Assert.Equal(original, File.ReadAllBytes(kept));
            Assert.NotNull(store.RecoveryNote);
            Assert.Contains(kept, store.RecoveryNote);
            Assert.DoesNotContain('\n', store.RecoveryNote);
            Assert.Empty(store.Entries());

            store.SetInt("fresh", 1);
            store.Save();
        }

        // The fresh store is an ordinary one: the note belongs to the open that did the recovery
        // and does not come back.
        using var reopened = PrefStore.Open(DbPath);
        Assert.Null(reopened.RecoveryNote);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void JournalSiblingsMoveWithTheDamagedFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        File.WriteAllText(DbPath, "not a database at all");
        // SQLite finds these files by the database's name, so leftovers beside a new database
        // could be taken for its own. They must move along under the kept name, with the same
        // endings.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
        File.WriteAllBytes(DbPath + "-journal", [4, 5]);
        var now = new DateTime(2024, 1, 2, 3, 4, 5);

        using var store = PrefStore.Open(DbPath, () => now);

        string kept = DbPath + ".damaged-20240102-030405";
        Assert.Equal("not a database at all", File.ReadAllText(kept));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(kept + "-wal"));
        Assert.Equal([4, 5], File.ReadAllBytes(kept + "-journal"));
        Assert.False(File.Exists(DbPath + "-wal"));
        // The fresh store keeps a journal of its own while it holds the file; the old one must not be it.
        Assert.False(File.Exists(DbPath + "-journal") && File.ReadAllBytes(DbPath + "-journal") is [4, 5]);
    }

    [Fact]
    public void SecondDamageInTheSameSecondKeepsBothCopies()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        var now = new DateTime(2024, 1, 2, 3, 4, 5);
        string stamp = DbPath + ".damaged-20240102-030405";

        File.WriteAllText(DbPath, "first");
        // Recovers from "first" and closes at once, so that the file can be overwritten with the
        // second damage.
        PrefStore.Open(DbPath, () => now).Dispose();
        File.WriteAllText(DbPath, "second");
        using var store = PrefStore.Open(DbPath, () => now);

        Assert.Equal("first", File.ReadAllText(stamp));
        // The same clock reading gives the same name, so the later copy takes "-1" and does not
        // overwrite the earlier one.
        Assert.Equal("second", File.ReadAllText(stamp + "-1"));
        Assert.Contains(stamp + "-1", store.RecoveryNote);
    }

    [Fact]
    public void UnusablePathsThrowAOneLineErrorAndMoveNothing()
    {
        Directory.CreateDirectory(_dir);
        // A plain file used as a parent folder: nothing can be created beneath it, so Open has to
        // fail with its own exception type and not a raw file error.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        var underFile = Assert.Throws<PrefStoreException>(() => PrefStore.Open(Path.Combine(blocker, "prefs.db")));
        Assert.DoesNotContain('\n', underFile.Message);

        // A folder where the file should be is not a damaged store: leave it alone.
        string folder = Path.Combine(_dir, "prefs.db");
        Directory.CreateDirectory(folder);
        var isFolder = Assert.Throws<PrefStoreException>(() => PrefStore.Open(folder));
        Assert.DoesNotContain('\n', isFolder.Message);
        Assert.True(Directory.Exists(folder));
        // The folder itself is the one match; a copy set aside would also contain "prefs.db" and
        // make two.
        Assert.Single(Directory.GetFileSystemEntries(_dir), e => e.Contains("prefs.db", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondOpenOfAHeldStoreIsRefusedInOneLineUntilTheFirstCloses()
    {
        var first = PrefStore.Open(DbPath);
        first.SetInt("n", 1);
        first.Save();

        var refused = Assert.Throws<PrefStoreException>(() => PrefStore.Open(DbPath));
        Assert.Equal($"Saved progress at {DbPath} is in use by another running {AppIdentity.Current.Title}.", refused.Message);
        // A held file also fails to open, but it must not be treated as damaged: moving it would
        // take the store away from the program that is using it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DbPath)!, "*.damaged-*"));

        first.Dispose();
        using var second = PrefStore.Open(DbPath);
        Assert.Equal(1, second.GetInt("n"));
    }

    [Fact]
    public void AFailingSaveKeepsItsChangesTellsOnceAndSucceedsOnceTheFolderTakesFilesAgain()
    {
        // Makes the database and closes it before the test proper. A fresh store keeps a journal
        // file while open, and CreateDirectory below would throw if a file had that name.
        PrefStore.Open(DbPath).Dispose();
        var failures = new List<string>();
        int resumed = 0;
        using (var store = PrefStore.Open(DbPath))
        {
            // SQLite cannot make its journal where a folder stands: every write fails, as in a read-only folder.
            string journal = DbPath + "-journal";
            Directory.CreateDirectory(journal);
            store.SaveFailed += failures.Add;
            store.SaveResumed += () => resumed++;
            store.SetInt("charges", 119);

            Assert.False(store.Save());
            store.SetInt("charges", 118);
            Assert.False(store.Save());
            Assert.Equal(118, store.GetInt("charges"));
            // Two saves failed but the event fired once: it marks the change from working to
            // failing, not each attempt. SaveError keeps the text for as long as the trouble
            // lasts.
            Assert.StartsWith($"Could not save progress to {DbPath}: ", Assert.Single(failures));
            Assert.Equal(failures[0], store.SaveError);
            Assert.DoesNotContain('\n', store.SaveError!);

            Directory.Delete(journal);
            // Nothing was set since the failed save, so this one succeeds with the changes still
            // pending from before. The value 118 in the reopened file proves they were not
            // dropped.
            Assert.True(store.Save());
            Assert.Null(store.SaveError);
            Assert.Equal(1, resumed);
        }
        using var reopened = PrefStore.Open(DbPath);
        Assert.Equal(118, reopened.GetInt("charges"));
    }

    /// <summary>
    /// Each row gives the kind of damage, then which of the keys a, b and c must survive, then
    /// which must be listed as lost. A broken index loses nothing, as the rows themselves can still
    /// be read.
    /// </summary>
    public static TheoryData<string, string[], string[]> PartialDamage => new()
    {
        { "damaged-index", ["a", "b", "c"], [] },
        { "wrong-value-type", ["a", "c"], ["b"] },
        { "unknown-type", ["a", "c"], ["b"] },
    };

    [Theory]
    [MemberData(nameof(PartialDamage))]
    public void PartlyDamagedFileIsKeptAsideAndEveryEntryThatReadsCarriesOver(string kind, string[] kept, string[] lost)
    {
        using (var store = PrefStore.Open(DbPath))
        {
            store.SetInt("a", 1);
            store.SetString("b", "{ \"S1\": 1 }");
            store.SetFloat("c", 1.2f);
            // The padding rows give recovery much more to carry over than the three keys under
            // test, so a rescue that stops at the first bad row shows up in the count of 300.
            for (int i = 0; i < 300; i++)
                store.SetString($"pad{i:D3}", new string('p', 40));
            store.Save();
        }
        // Runs only after the store above is closed, because it writes to the file directly and an
        // open store holds it.
        DamagePart(kind);
        byte[] original = File.ReadAllBytes(DbPath);
        var now = new DateTime(2024, 3, 5, 14, 7, 9);

        using (var store = PrefStore.Open(DbPath, () => now))
        {
            Assert.Equal(original, File.ReadAllBytes(DbPath + ".damaged-20240305-140709"));
            Assert.Contains("kept it as " + DbPath + ".damaged-20240305-140709", store.RecoveryNote);
            Assert.Equal(kept, new[] { "a", "b", "c" }.Where(store.HasKey));
            Assert.Equal(lost, store.LostKeys);
            Assert.Equal(300, store.Entries().Count(e => e.Key.StartsWith("pad", StringComparison.Ordinal)));
        }
        using var reopened = PrefStore.Open(DbPath);
        Assert.Null(reopened.RecoveryNote);
        // For "wrong-value-type" this is 2 + 300 = 302 entries. The reopened store has no note, so
        // the rescued entries were written to the new file and not just held in memory.
        Assert.Equal(kept.Length + 300, reopened.Entries().Count);
    }

    [Fact]
    public void AFileFromANewerFormatIsRefusedAndLeftAsItIs()
    {
        PrefStore.Open(DbPath).Dispose();
        // user_version is a number in the SQLite file header that is free for the application to
        // use; here it carries the store's format, and 2 is above what this store accepts.
        Sql("PRAGMA user_version = 2");
        byte[] original = File.ReadAllBytes(DbPath);

        var refused = Assert.Throws<PrefStoreException>(() => PrefStore.Open(DbPath));

        Assert.Contains($"format 2, from a newer {AppIdentity.Current.Title}", refused.Message);
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        // One file in the folder means that no copy was set aside: a newer format is a refusal,
        // not damage, and the data stays for the program that can read it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(DbPath)!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyPathIsRefusedInOneLine(string path) =>
        Assert.Equal("The saved-progress path is empty.", Assert.Throws<PrefStoreException>(() => PrefStore.Open(path)).Message);

    /// <summary>
    /// Breaks one part of a valid, closed store and leaves the rest readable, unlike WriteDamage,
    /// which makes the whole file unusable.
    /// </summary>
    private void DamagePart(string kind)
    {
        switch (kind)
        {
            case "damaged-index":
                // SQLite integers arrive as long, so the boxed result must be unboxed to long; a
                // cast to int would throw.
                long page = (long)Sql("PRAGMA page_size")!;
                long root = (long)Sql("SELECT rootpage FROM sqlite_master WHERE type = 'index'")!;
                using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                {
                    var junk = new byte[page];
                    new Random(5).NextBytes(junk);
                    // SQLite numbers its pages from 1, so page n starts at (n - 1) * page size:
                    // with pages of 4096 bytes, a root page of 3 would start at byte 8192. Only
                    // that page of the index is overwritten.
                    f.Position = (root - 1) * page;
                    f.Write(junk);
                }
                break;
            case "wrong-value-type":
                // The row still says its type is string but now holds a number, so type and value
                // disagree.
                Sql("UPDATE prefs SET value = 7 WHERE key = 'b'");
                break;
            case "unknown-type":
                Sql("UPDATE prefs SET type = 'bool' WHERE key = 'b'");
                break;
        }
    }

    [Fact]
    public void A_table_that_lost_its_primary_key_is_rebuilt_at_open_and_saves_work_again()
    {
        // SQLite creates a missing database file but not a missing folder, and no store has been
        // opened yet to make one.
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // Two rows for one key, as a table without its key lets happen: the later one is the value.
        Sql("CREATE TABLE prefs (key TEXT NOT NULL, type TEXT NOT NULL, value NOT NULL); PRAGMA application_id = 1229343812; PRAGMA user_version = 1;" +
            "INSERT INTO prefs VALUES ('a', 'int', 1), ('b', 'string', 'x'), ('a', 'int', 2);");
        // Inspect only reports: the Open that follows still finds the same fault and is the one
        // that repairs it.
        using (var seen = PrefStore.Inspect(DbPath))
            Assert.Equal(["its table had lost its key index"], seen.Damage);

        using (var store = PrefStore.Open(DbPath))
        {
            Assert.Contains("lost its key index; it was rebuilt", store.RecoveryNote);
            Assert.Equal((2, "x"), (store.GetInt("a"), store.GetString("b")));
            store.SetInt("a", 3);
            Assert.True(store.Save(), store.SaveError);
        }
        using var again = PrefStore.Open(DbPath);
        Assert.Null(again.RecoveryNote);
        Assert.Equal(3, again.GetInt("a"));
        // Three rows went in, two of them for 'a'. The rebuild merges those into one, so the later
        // save of 3 replaces a single row.
        Assert.Equal(2, again.Entries().Count);
    }

    /// <summary>
    /// Runs SQL on the file behind the store's back and returns the first column of the first row,
    /// or null when there is no row. Pooling is off so that disposing the connection really closes
    /// the file, which the tests then read, move or delete.
    /// </summary>
    private object? Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Puts a file that cannot serve as a store at DbPath, whose folder must already exist. The
    /// seeds are fixed, so each run gets the same bytes.
    /// </summary>
    private void WriteDamage(string kind)
    {
        switch (kind)
        {
            case "random-bytes":
                var bytes = new byte[8192];
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "text":
                File.WriteAllText(DbPath, "volume=0.8\nlevel=3\n");
                break;
            case "foreign-database":
                // A healthy SQLite database, but with another program's table and none of the
                // store's, so a check of the file's integrity alone would accept it.
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "corrupt-pages":
                using (var store = PrefStore.Open(DbPath))
                {
                    // 500 values of 100 characters come to at least 50,000 bytes, so plenty of the
                    // file lies beyond the first 4096 bytes that are spared below.
                    for (int i = 0; i < 500; i++)
                        store.SetString($"key{i:D4}", new string('v', 100));
                    store.Save();
                }
                // Keep the header intact so only the page contents are wrong.
                using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                {
                    var junk = new byte[f.Length - 4096];
                    new Random(99).NextBytes(junk);
                    f.Position = 4096;
                    f.Write(junk);
                }
                break;
        }
    }
}
