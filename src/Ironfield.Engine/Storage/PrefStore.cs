using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ironfield.Engine.Storage;

public enum PrefType { Int, Float, String }

/// <summary>The store cannot be used at all (bad path, file held by another process, newer format). Message is one line.</summary>
public sealed class PrefStoreException : Exception
{
    public PrefStoreException(string message) : base(message) { }
    public PrefStoreException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Typed key-value store for saved progress. Everything lives in memory; only <see cref="Save"/>
/// touches the file, which this process holds until the store is disposed. Meant for the game thread only.
/// </summary>
public sealed class PrefStore : IDisposable
{
    private readonly Dictionary<string, Pref> _values;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private StoreFile? _file;
    private bool _disposed;
    private bool _readOnly;

    private PrefStore(string path, StoreFile? file, Dictionary<string, Pref> values, string? recoveryNote)
    {
        Path = path;
        _file = file;
        _values = values;
        RecoveryNote = recoveryNote;
    }

    public string Path { get; }

    /// <summary>Set when the file was damaged and replaced; names the kept-aside copy and what was kept.</summary>
    public string? RecoveryNote { get; }

    /// <summary>Keys whose entries could not be read back from a damaged file.</summary>
    public IReadOnlyList<string> LostKeys { get; private init; } = [];

    /// <summary>Why the latest save failed; null while saves succeed. Unsaved changes stay pending.</summary>
    public string? SaveError { get; private set; }

    /// <summary>Raised when saving starts to fail, not again on each retry that fails the same way.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Raised when a save succeeds after failures.</summary>
    public event Action? SaveResumed;

#pragma warning disable RS0030 // a damaged file set aside is named by the local time, for whoever finds it
    public static PrefStore Open(string path) => Open(path, () => DateTime.Now);
#pragma warning restore RS0030

    /// <summary>
    /// Loads the database library, which costs its first user tens of milliseconds, touching no file: a start
    /// can have a worker do it before it knows whether a store will be opened.
    /// </summary>
    public static void LoadLibrary()
    {
        using var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
    }

    /// <summary>Opens a store only if its file is there: what a read uses, so that a read never creates one.</summary>
    public static PrefStore OpenExisting(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Trim().Length > 0 && !File.Exists(System.IO.Path.GetFullPath(path)))
            throw new PrefStoreException($"There is no saved progress file {System.IO.Path.GetFullPath(path)}.");
        return Open(path);
    }

    internal static PrefStore Open(string path, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Trim().Length == 0)
            throw new PrefStoreException("The saved-progress path is empty.");
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            // SQLite would wait for ever on a named pipe; a device is no file to keep progress in.
            if (PlainFile.Refusal(full) is { } why)
                throw new PrefStoreException($"Cannot use {path} for saved progress: it {why}.");
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (UnauthorizedAccessException ex)
        {
            return Unsaved(System.IO.Path.GetFullPath(path), ex.Message);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            throw new PrefStoreException($"Cannot use {path} for saved progress: {StoreFile.OneLine(ex.Message)}", ex);
        }

        // A file of no bytes holds nothing to salvage, but the player had a file: they are told it started fresh.
        bool empty = File.Exists(full) && new FileInfo(full).Length == 0;
        StoreFile file;
        try
        {
            file = StoreFile.Open(full);
        }
        catch (DamagedException ex)
        {
            var salvage = Salvaged(full);
            return Recover(full, clock, ex.Message, salvage.Values, salvage.Problems.Select(LostKeyOf).OfType<string>().ToList());
        }
        catch (PrefStoreException ex) when (!File.Exists(full) && ex.InnerException is SqliteException { SqliteErrorCode: 14 or 8 })
        {
            // The folder will not take a new file: play on in memory and keep trying at each save.
            return Unsaved(full, ex.InnerException.Message);
        }

        StoreContents contents;
        try
        {
            contents = file.Read();
        }
        catch (DamagedException ex)
        {
            file.Dispose();
            // The file as a whole would not open, but its table may still read row by row.
            var salvage = Salvaged(full);
            return Recover(full, clock, ex.Message, salvage.Values, salvage.Problems.Select(LostKeyOf).OfType<string>().ToList());
        }
        catch
        {
            file.Dispose();
            throw;
        }
        if (contents.Problems.Count == 0)
        {
            string? note = empty ? $"Saved progress at {full} was an empty file (0 bytes); started fresh."
                : file.Mended is { } mended ? $"Saved progress at {full}: {mended}; it was rebuilt and every entry kept." : null;
            return new PrefStore(full, file, contents.Values, note);
        }

        file.Dispose();
        var lost = contents.Problems.Select(LostKeyOf).OfType<string>().ToList();
        return Recover(full, clock, string.Join("; ", contents.Problems.Distinct()), contents.Values, lost);
    }

    /// <summary>
    /// The store as its file holds it, for reading only: nothing is moved, mended or created, whatever the
    /// file's state. <see cref="Damage"/> says what is wrong with it; a save is refused.
    /// </summary>
    public static PrefStore Inspect(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Trim().Length == 0) throw new PrefStoreException("The saved-progress path is empty.");
        var full = System.IO.Path.GetFullPath(path);
        if (PlainFile.Refusal(full) is { } why) throw new PrefStoreException($"Cannot use {path} for saved progress: it {why}.");
        if (!File.Exists(full)) throw new PrefStoreException($"There is no saved progress file {full}.");
        if (new FileInfo(full).Length == 0)
            return ReadOnly(full, new(StringComparer.Ordinal), ["is an empty file (0 bytes); the game starts fresh on it"]);
        StoreContents contents;
        try { contents = StoreFile.Salvage(full); }
        catch (DamagedException ex) { return ReadOnly(full, new(StringComparer.Ordinal), [ex.Message]); }
        return ReadOnly(full, contents.Values, contents.Problems.Distinct().ToList());
    }

    /// <summary>What is wrong with the file, one item each, for a store from <see cref="Inspect"/>; empty when it reads whole.</summary>
    public IReadOnlyList<string> Damage { get; private init; } = [];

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

    /// <summary>
    /// Writes every set and delete since the last successful save, all or nothing. A failure never throws:
    /// it is kept in <see cref="SaveError"/>, the changes stay pending and the next save tries again.
    /// </summary>
    public bool Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readOnly)
            return false;
        if (_dirty.Count == 0 && SaveError is null)
            return true;
        try
        {
            _file ??= Attach();
            _file.Write(_dirty.Select(k => (k, _values.TryGetValue(k, out var p) ? p : (Pref?)null)));
        }
        catch (PrefStoreException ex)
        {
            bool first = SaveError is null;
            SaveError = ex.Message;
            if (first) SaveFailed?.Invoke(ex.Message);
            return false;
        }
        _dirty.Clear();
        if (SaveError is not null)
        {
            SaveError = null;
            SaveResumed?.Invoke();
        }
        return true;
    }

    /// <summary>Copies the saved file, as it stands, to a new file at <paramref name="target"/>.</summary>
    public void BackupTo(string target)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_file is null) throw new PrefStoreException($"There is no saved file at {Path} to back up.");
        _file.BackupTo(target);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _disposed = true;
    }

    private void Put(string key, Pref p)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = p;
        _dirty.Add(key);
    }

    /// <summary>A store that could not create its file: everything it holds is written once the file can be made.</summary>
    private StoreFile Attach()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PrefStoreException($"Could not save progress to {Path}: {StoreFile.OneLine(ex.Message)}", ex);
        }
        StoreFile file;
        try { file = StoreFile.Open(Path); }
        catch (DamagedException ex) { throw new PrefStoreException($"Could not save progress to {Path}: {ex.Message}"); }
        try { file.Read(); }
        catch (DamagedException ex)
        {
            file.Dispose();
            throw new PrefStoreException($"Could not save progress to {Path}: {ex.Message}");
        }
        catch
        {
            file.Dispose();
            throw;
        }
        _dirty.UnionWith(_values.Keys);
        return file;
    }

    private static PrefStore ReadOnly(string full, Dictionary<string, Pref> values, List<string> damage) =>
        new(full, null, values, null)
        {
            Damage = damage,
            LostKeys = damage.Select(LostKeyOf).OfType<string>().ToList(),
            SaveError = $"{full} was opened for reading only.",
            _readOnly = true,
        };

    private static StoreContents Salvaged(string full)
    {
        try { return StoreFile.Salvage(full); }
        catch (DamagedException) { return new StoreContents(new(StringComparer.Ordinal), []); }
    }

    private static PrefStore Unsaved(string full, string reason)
    {
        var store = new PrefStore(full, null, new(StringComparer.Ordinal), null);
        store.SaveError = $"Could not save progress to {full}: {StoreFile.OneLine(reason)}";
        return store;
    }

    /// <summary>Keeps the damaged file aside byte for byte and starts a new one from what could be read.</summary>
    private static PrefStore Recover(string full, Func<DateTime> clock, string damage, Dictionary<string, Pref> salvaged, List<string> lost)
    {
        string kept = MoveAside(full, clock());
        StoreFile file;
        StoreContents fresh;
        try
        {
            file = StoreFile.Open(full);
            fresh = file.Read();
        }
        catch (DamagedException ex)
        {
            throw new PrefStoreException($"Cannot start fresh saved progress at {full}: {ex.Message}");
        }
        string outcome = salvaged.Count == 0
            ? "started fresh"
            : $"started from the {salvaged.Count} entries that could be read" + (lost.Count > 0 ? $" (lost: {string.Join(", ", lost)})" : "");
        var store = new PrefStore(full, file, fresh.Values, $"Saved progress at {full} was damaged ({damage}); kept it as {kept} and {outcome}.")
        {
            LostKeys = lost,
        };
        foreach (var (key, p) in salvaged)
            store.Put(key, p);
        store.Save();
        return store;
    }

    private static string? LostKeyOf(string problem) =>
        problem.StartsWith("entry '", StringComparison.Ordinal) && problem.IndexOf('\'', 7) is var end and > 7 ? problem[7..end] : null;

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
            throw new PrefStoreException($"Saved progress at {path} is damaged and could not be moved aside: {StoreFile.OneLine(ex.Message)}", ex);
        }
        return target;
    }
}
