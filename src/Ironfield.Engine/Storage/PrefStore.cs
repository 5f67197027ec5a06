using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ironfield.Engine.Storage;

public enum PrefType { Int, Float, String }

/// <summary>The store cannot be used at all (unwritable folder, file locked, disk full). Message is one line.</summary>
public sealed class PrefStoreException : Exception
{
    public PrefStoreException(string message) : base(message) { }
    public PrefStoreException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Typed key-value store for saved progress. Everything lives in memory; only <see cref="Save"/>
/// touches the file. Meant for the game thread only.
/// </summary>
public sealed class PrefStore : IDisposable
{
    // "IFLD": lets us tell our own file from some other SQLite database sitting at the path.
    private const int AppId = 0x49464C44;
    private const int SchemaVersion = 1;

    private readonly Dictionary<string, Pref> _values;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private SqliteConnection? _conn;

    private PrefStore(string path, SqliteConnection conn, Dictionary<string, Pref> values, string? recoveryNote)
    {
        Path = path;
        _conn = conn;
        _values = values;
        RecoveryNote = recoveryNote;
    }

    public string Path { get; }

    /// <summary>Set when the file was damaged and a fresh store replaced it; names the kept-aside copy.</summary>
    public string? RecoveryNote { get; }

    public static PrefStore Open(string path) => Open(path, () => DateTime.Now);

    internal static PrefStore Open(string path, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PrefStoreException($"Cannot use {path} for saved progress: {OneLine(ex.Message)}", ex);
        }

        string? damage;
        try
        {
            var (conn, values) = Load(full);
            return new PrefStore(full, conn, values, null);
        }
        catch (DamagedException ex)
        {
            damage = ex.Message;
        }

        string kept = MoveAside(full, clock());
        try
        {
            var (conn, values) = Load(full);
            string note = $"Saved progress at {full} was damaged ({damage}); kept it as {kept} and started fresh.";
            return new PrefStore(full, conn, values, note);
        }
        catch (DamagedException ex)
        {
            throw new PrefStoreException($"Cannot start fresh saved progress at {full}: {ex.Message}");
        }
    }

    public int GetInt(string key) =>
        _values.TryGetValue(key, out var p) && p.Type == PrefType.Int ? p.Int : 0;

    public float GetFloat(string key) =>
        _values.TryGetValue(key, out var p) && p.Type == PrefType.Float ? p.Float : 0f;

    public string GetString(string key) =>
        _values.TryGetValue(key, out var p) && p.Type == PrefType.String ? p.Text! : "";

    public void SetInt(string key, int v) => Put(key, new Pref(PrefType.Int, v, 0f, null));

    public void SetFloat(string key, float v) => Put(key, new Pref(PrefType.Float, 0, v, null));

    public void SetString(string key, string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Put(key, new Pref(PrefType.String, 0, 0f, v));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public PrefType? TypeOf(string key) => _values.TryGetValue(key, out var p) ? p.Type : null;

    /// <summary>Removes the key now; the file forgets it at the next <see cref="Save"/>.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
            return false;
        _dirty.Add(key);
        return true;
    }

    /// <summary>All entries sorted by key (ordinal), values in their invariant text form.</summary>
    public IReadOnlyList<(string Key, PrefType Type, string Value)> Entries()
    {
        var list = new List<(string Key, PrefType Type, string Value)>(_values.Count);
        foreach (var (key, p) in _values)
            list.Add((key, p.Type, p.ToText()));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Writes every set and delete since the last save, all or nothing.</summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_conn is null, this);
        if (_dirty.Count == 0)
            return;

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

            foreach (string key in _dirty)
            {
                if (!_values.TryGetValue(key, out var p))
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
            // Keep the changes pending so a later save can retry them.
            throw new PrefStoreException($"Could not save progress to {Path}: {OneLine(ex.Message)}", ex);
        }

        _dirty.Clear();
    }

    public void Dispose()
    {
        _conn?.Dispose();
        _conn = null;
    }

    private static string TypeName(PrefType t) => t switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    private void Put(string key, Pref p)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = p;
        _dirty.Add(key);
    }

    private static (SqliteConnection, Dictionary<string, Pref>) Load(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open and block moving a damaged one aside.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();

        // SQLite discards journal files it cannot make sense of, so spot a foreign file before it gets the chance.
        if (!HasSqliteHeader(path))
            throw new DamagedException("not a database");

        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            // Rollback journal with FULL sync: a committed save survives power loss, not just a crash.
            Exec(conn, "PRAGMA synchronous = FULL");
            var values = ReadAll(conn);
            return (conn, values);
        }
        catch (SqliteException ex)
        {
            conn.Dispose();
            if (IsDamage(ex))
                throw new DamagedException(DescribeDamage(ex));
            throw new PrefStoreException($"Cannot open saved progress at {path}: {OneLine(ex.Message)}", ex);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static Dictionary<string, Pref> ReadAll(SqliteConnection conn)
    {
        var check = Scalar(conn, "PRAGMA quick_check") as string;
        if (check != "ok")
            throw new DamagedException("failed its integrity check");

        long appId = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long version = Convert.ToInt64(Scalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        long objects = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);

        var values = new Dictionary<string, Pref>(StringComparer.Ordinal);
        if (objects == 0 && appId == 0 && version == 0)
        {
            // New or zero-length file (also what a crash during first creation leaves behind).
            using var tx = conn.BeginTransaction();
            using var create = conn.CreateCommand();
            create.Transaction = tx;
            create.CommandText =
                "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);" +
                $"PRAGMA application_id = {AppId};" +
                $"PRAGMA user_version = {SchemaVersion};";
            create.ExecuteNonQuery();
            tx.Commit();
            return values;
        }

        if (appId != AppId || version != SchemaVersion)
            throw new DamagedException("not an Ironfield progress file");

        using var select = conn.CreateCommand();
        select.CommandText = "SELECT key, type, value, typeof(value) FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
                throw new DamagedException("an entry has no key or type");
            string key = reader.GetString(0);
            string type = reader.GetString(1);
            string storage = reader.GetString(3);

            Pref p;
            switch (type)
            {
                case "int" when storage == "integer" && FitsInt(reader.GetInt64(2)):
                    p = new Pref(PrefType.Int, (int)reader.GetInt64(2), 0f, null);
                    break;
                // Floats are kept as their bit pattern so every value, NaN payloads and -0 included, comes back exact.
                case "float" when storage == "integer" && FitsInt(reader.GetInt64(2)):
                    p = new Pref(PrefType.Float, 0, BitConverter.Int32BitsToSingle((int)reader.GetInt64(2)), null);
                    break;
                case "string" when storage == "text":
                    p = new Pref(PrefType.String, 0, 0f, reader.GetString(2));
                    break;
                default:
                    throw new DamagedException($"entry '{OneLine(key)}' has an unreadable value");
            }
            values[key] = p;
        }
        return values;
    }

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

    /// <summary>Renames the file and its journal siblings together; returns the new main file's path.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string[] suffixes = ["", "-wal", "-shm", "-journal"];

        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; suffixes.Any(s => File.Exists(target + s)); n++)
            target = $"{path}.damaged-{stamp}-{n}";

        var moved = new List<(string From, string To)>();
        try
        {
            foreach (string s in suffixes)
            {
                if (!File.Exists(path + s))
                    continue;
                File.Move(path + s, target + s);
                moved.Add((path + s, target + s));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A journal left behind on its own could be replayed into the fresh file; undo the partial move.
            for (int i = moved.Count - 1; i >= 0; i--)
            {
                try { File.Move(moved[i].To, moved[i].From); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            throw new PrefStoreException($"Saved progress at {path} is damaged and could not be moved aside: {OneLine(ex.Message)}", ex);
        }
        return target;
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    private readonly record struct Pref(PrefType Type, int Int, float Float, string? Text)
    {
        public string ToText() => Type switch
        {
            PrefType.Int => Int.ToString(CultureInfo.InvariantCulture),
            PrefType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
            _ => Text!,
        };
    }

    private sealed class DamagedException(string reason) : Exception(reason);
}
