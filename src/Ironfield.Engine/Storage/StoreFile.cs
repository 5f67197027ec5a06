using System.Globalization;
using Ironfield.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Ironfield.Engine.Storage;

internal readonly record struct Pref(PrefType Type, int Int, float Float, string? Text)
{
    public string ToText() => Type switch
    {
        PrefType.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text!,
    };
}

/// <summary>The file cannot be read as our store at all, or parts of it cannot; the reason is one line.</summary>
internal sealed class DamagedException(string reason) : Exception(reason);

/// <summary>What a store file holds: every entry that reads, and why the others did not.</summary>
internal sealed record StoreContents(Dictionary<string, Pref> Values, List<string> Problems);

/// <summary>
/// One open SQLite store file, held for this process alone. The hold is SQLite's exclusive locking mode,
/// taken at open by an empty write transaction and kept until the connection closes: the lock lives on the
/// file itself, so it ends with the process however that ends, and any other SQLite client respects it too.
/// </summary>
internal sealed class StoreFile : IDisposable
{
    // "IFLD": lets us tell our own file from some other SQLite database sitting at the path.
    private const int AppId = 0x49464C44;
    private const int SchemaVersion = 1;
    // Past this many unreadable rows in a row, a damaged table is taken to hold no more.
    private const int SalvageSkips = 10_000;

    private readonly SqliteConnection _conn;
    private readonly string _path;

    private StoreFile(string path, SqliteConnection conn)
    {
        _path = path;
        _conn = conn;
    }

    /// <summary>Opens (creating it if absent) and holds the file; a damaged header is a <see cref="DamagedException"/>.</summary>
    public static StoreFile Open(string path)
    {
        // SQLite discards journal files it cannot make sense of, so spot a foreign file before it gets the chance.
        if (!HasSqliteHeader(path))
            throw new DamagedException("not a database");

        var conn = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            conn.Open();
            // Rollback journal with FULL sync: a committed save survives power loss, not just a crash.
            Exec(conn, "PRAGMA synchronous = FULL");
            Exec(conn, "PRAGMA locking_mode = EXCLUSIVE");
            Exec(conn, "BEGIN EXCLUSIVE; COMMIT;");
            return new StoreFile(path, conn);
        }
        catch (SqliteException ex)
        {
            conn.Dispose();
            throw Translate(ex, path, "open");
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>Reads every entry that can be read; a new or empty file gets its table here.</summary>
    public StoreContents Read()
    {
        var problems = new List<string>();
        try
        {
            if (!PassesQuickCheck())
                problems.Add("failed its integrity check");

            long appId = Number("PRAGMA application_id");
            long version = Number("PRAGMA user_version");
            long objects = Number("SELECT count(*) FROM sqlite_master");
            if (objects == 0 && appId == 0 && version == 0 && problems.Count == 0)
            {
                // New or zero-length file (also what a crash during first creation leaves behind).
                Exec(_conn,
                    "BEGIN; CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);" +
                    $"PRAGMA application_id = {AppId}; PRAGMA user_version = {SchemaVersion}; COMMIT;");
                return new StoreContents(new(StringComparer.Ordinal), problems);
            }
            CheckOurs(_path, appId, version);
        }
        catch (SqliteException ex)
        {
            throw Translate(ex, _path, "read");
        }
        try
        {
            var values = ReadRows(_conn, problems);
            // Without its key index every save's upsert fails; the rows themselves are whole, so the table is built again.
            if (problems.Count == 0 && !HasKeyIndex(_conn))
            {
                Exec(_conn,
                    "BEGIN; CREATE TABLE prefs_mended (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);" +
                    "INSERT OR REPLACE INTO prefs_mended SELECT key, type, value FROM prefs WHERE key IS NOT NULL AND type IS NOT NULL AND value IS NOT NULL ORDER BY rowid;" +
                    "DROP TABLE prefs; ALTER TABLE prefs_mended RENAME TO prefs; COMMIT;");
                Mended = LostKeyIndex;
            }
            return new StoreContents(values, problems);
        }
        catch (SqliteException ex)
        {
            throw Translate(ex, _path, "read");
        }
    }

    public const string LostKeyIndex = "its table had lost its key index";

    /// <summary>What <see cref="Read"/> mended in place, in words that follow "Saved progress at PATH"; null when nothing.</summary>
    public string? Mended { get; private set; }

    /// <summary>
    /// Every entry that can be read from the file, opened for reading only and told to overlook a page count
    /// the file falls short of (a file that lost its last pages, where the index lives, keeps its table page):
    /// what a damaged store is salvaged from, and what the read commands show. Changes nothing on disk.
    /// </summary>
    public static StoreContents Salvage(string path)
    {
        if (!HasSqliteHeader(path)) throw new DamagedException("not a database");
        var conn = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA writable_schema = ON");
            var problems = new List<string>();
            if (!PassesQuickCheck(conn)) problems.Add("failed its integrity check");
            long appId = Number(conn, "PRAGMA application_id");
            long version = Number(conn, "PRAGMA user_version");
            if (Number(conn, "SELECT count(*) FROM sqlite_master") == 0 && appId == 0 && version == 0)
                return new StoreContents(new(StringComparer.Ordinal), problems);
            CheckOurs(path, appId, version);
            var values = ReadRows(conn, problems);
            if (!HasKeyIndex(conn)) problems.Add(LostKeyIndex);
            return new StoreContents(values, problems);
        }
        catch (SqliteException ex)
        {
            throw Translate(ex, path, "read");
        }
        finally
        {
            conn.Dispose();
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open and block moving a damaged one aside.
        Pooling = false,
        // A second instance is told at once rather than after a long wait.
        DefaultTimeout = 1,
    }.ToString());

    /// <summary>A newer store is left alone; any other SQLite file is no store of ours.</summary>
    private static void CheckOurs(string path, long appId, long version)
    {
        if (appId == AppId && version > SchemaVersion)
            throw new PrefStoreException(
                $"Saved progress at {path} is format {version}, from a newer {AppIdentity.Current.Title}; this one reads format {SchemaVersion}. It was left as it is.");
        if (appId != AppId || version != SchemaVersion)
            throw new DamagedException($"not a progress file of {AppIdentity.Current.Title}");
    }

    private static bool HasKeyIndex(SqliteConnection conn)
    {
        try
        {
            return Number(conn,
                "SELECT count(*) FROM pragma_index_list('prefs') AS l WHERE l.\"unique\" = 1 " +
                "AND (SELECT group_concat(name) FROM pragma_index_info(l.name)) = 'key'") > 0;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return false;
        }
    }

    /// <summary>Writes the given entries (null: delete the key) in one transaction, all or nothing.</summary>
    public void Write(IEnumerable<(string Key, Pref? Value)> changes)
    {
        try
        {
            using var tx = _conn.BeginTransaction();

            using var upsert = _conn.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText =
                "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
            var upKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var upType = upsert.Parameters.Add("$type", SqliteType.Text);
            var upValue = upsert.Parameters.Add("$value", SqliteType.Integer);

            using var delete = _conn.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            var delKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var (key, value) in changes)
            {
                if (value is not { } p)
                {
                    delKey.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                upKey.Value = key;
                upType.Value = TypeName(p.Type);
                switch (p.Type)
                {
                    case PrefType.Int:
                        upValue.SqliteType = SqliteType.Integer;
                        upValue.Value = (long)p.Int;
                        break;
                    case PrefType.Float:
                        // Floats are kept as their bit pattern so every value, NaN payloads and -0 included, comes back exact.
                        upValue.SqliteType = SqliteType.Integer;
                        upValue.Value = (long)BitConverter.SingleToInt32Bits(p.Float);
                        break;
                    default:
                        upValue.SqliteType = SqliteType.Text;
                        upValue.Value = p.Text!;
                        break;
                }
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            throw new PrefStoreException($"Could not save progress to {_path}: {OneLine(ex.Message)}", ex);
        }
    }

    /// <summary>A copy of the file as last saved, through SQLite's backup, which is safe while the file is held.</summary>
    public void BackupTo(string target)
    {
        try
        {
            using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
            copy.Open();
            _conn.BackupDatabase(copy);
        }
        catch (SqliteException ex)
        {
            throw new PrefStoreException($"Could not back up {_path} to {target}: {OneLine(ex.Message)}", ex);
        }
    }

    public void Dispose() => _conn.Dispose();

    public static string TypeName(PrefType t) => t switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    public static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Walks the table itself, not its index, one row after another by row id; a row that cannot be read
    /// is stepped over, so one bad page costs only the entries on it.
    /// </summary>
    private static Dictionary<string, Pref> ReadRows(SqliteConnection conn, List<string> problems)
    {
        var values = new Dictionary<string, Pref>(StringComparer.Ordinal);
        using var select = conn.CreateCommand();
        select.CommandText =
            "SELECT rowid, key, type, value, typeof(value) FROM prefs NOT INDEXED WHERE rowid > $after ORDER BY rowid";
        var after = select.Parameters.Add("$after", SqliteType.Integer);
        long last = 0;
        int unreadable = 0;
        for (int skips = 0; skips < SalvageSkips; skips++)
        {
            after.Value = last;
            try
            {
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    last = reader.GetInt64(0);
                    skips = 0;
                    if (ReadEntry(reader) is { } entry) values[entry.Key] = entry.Value;
                    else problems.Add(Unreadable(reader));
                }
                break;
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == 11)
            {
                unreadable++;
                last++;
            }
        }
        if (unreadable > 0)
            problems.Add("part of its table could not be read");
        return values;
    }

    private static (string Key, Pref Value)? ReadEntry(SqliteDataReader reader)
    {
        if (reader.IsDBNull(1) || reader.IsDBNull(2))
            return null;
        string key = reader.GetString(1);
        string storage = reader.GetString(4);
        Pref? p = reader.GetString(2) switch
        {
            "int" when storage == "integer" && FitsInt(reader.GetInt64(3)) => new Pref(PrefType.Int, (int)reader.GetInt64(3), 0f, null),
            "float" when storage == "integer" && FitsInt(reader.GetInt64(3)) =>
                new Pref(PrefType.Float, 0, BitConverter.Int32BitsToSingle((int)reader.GetInt64(3)), null),
            "string" when storage == "text" => new Pref(PrefType.String, 0, 0f, reader.GetString(3)),
            _ => null,
        };
        return p is { } value ? (key, value) : null;
    }

    private static string Unreadable(SqliteDataReader reader) =>
        reader.IsDBNull(1) ? "an entry has no key" : $"entry '{OneLine(reader.GetString(1))}' has an unreadable value";

    private bool PassesQuickCheck() => PassesQuickCheck(_conn);

    private static bool PassesQuickCheck(SqliteConnection conn)
    {
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            return cmd.ExecuteScalar() as string == "ok";
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == 11)
        {
            return false;
        }
    }

    private long Number(string sql) => Number(_conn, sql);

    private static long Number(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static Exception Translate(SqliteException ex, string path, string doing) => (ex.SqliteErrorCode & 0xFF) switch
    {
        5 or 6 => new PrefStoreException($"Saved progress at {path} is in use by another running {AppIdentity.Current.Title}.", ex),
        _ when IsDamage(ex) => new DamagedException(DescribeDamage(ex)),
        _ => new PrefStoreException($"Cannot {doing} saved progress at {path}: {OneLine(ex.Message)}", ex),
    };

    private static bool HasSqliteHeader(string path)
    {
        if (!File.Exists(path))
            return true;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0)
                return true;
            Span<byte> head = stackalloc byte[16];
            return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length
                && head.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PrefStoreException($"Cannot read saved progress at {path}: {OneLine(ex.Message)}", ex);
        }
    }

    private static bool FitsInt(long v) => v is >= int.MinValue and <= int.MaxValue;

    private static bool IsDamage(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
    {
        1 => true,   // SQLITE_ERROR: our queries only fail like this on a foreign schema
        11 => true,  // SQLITE_CORRUPT
        20 => true,  // SQLITE_MISMATCH
        24 => true,  // SQLITE_FORMAT
        26 => true,  // SQLITE_NOTADB
        _ => false,
    };

    private static string DescribeDamage(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
    {
        26 => "not a database",
        11 => "corrupt",
        _ => "unexpected layout",
    };

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
