namespace Ironfield.Engine.Core;

/// <summary>
/// The folders of one program, resolved the platform's way: through <see cref="Environment.GetFolderPath(Environment.SpecialFolder, Environment.SpecialFolderOption)"/>
/// where the platform has such a folder (on Linux it reads $XDG_DATA_HOME, $XDG_CONFIG_HOME and the user-dirs
/// file, ignoring relative values), and the XDG rules where it has none (state and cache). Each is null when
/// the system names no home folder to put it under.
/// </summary>
public sealed class AppFolders
{
    private readonly Func<Environment.SpecialFolder, string> _special;
    private readonly Func<string, string?> _environment;
    private readonly bool _windows;
    private readonly string _folderName;

    public AppFolders(AppIdentity app)
        : this(app, OperatingSystem.IsWindows(),
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify), Environment.GetEnvironmentVariable)
    { }

    /// <summary>Folders from given answers of the platform, for tests and tools.</summary>
    public AppFolders(AppIdentity app, bool windows, Func<Environment.SpecialFolder, string> special, Func<string, string?> environment)
    {
        App = app;
        _windows = windows;
        _special = special;
        _environment = environment;
        // Windows folders carry the title, Unix ones the command name.
        _folderName = windows ? app.Title : app.Name;
    }

    public AppIdentity App { get; }

    /// <summary>Saved progress: $XDG_DATA_HOME/name, else ~/.local/share/name; %APPDATA%\Title.</summary>
    public string? Data => Under(_special(_windows ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData));

    /// <summary>Settings: $XDG_CONFIG_HOME/name, else ~/.config/name; %APPDATA%\Title.</summary>
    public string? Config => Under(_special(Environment.SpecialFolder.ApplicationData));

    /// <summary>Logs and records of past runs: $XDG_STATE_HOME/name, else ~/.local/state/name; %LOCALAPPDATA%\Title.</summary>
    public string? State => _windows
        ? Under(_special(Environment.SpecialFolder.LocalApplicationData))
        : Under(Xdg("XDG_STATE_HOME", ".local", "state"));

    /// <summary>Throw-away files: $XDG_CACHE_HOME/name, else ~/.cache/name; %LOCALAPPDATA%\Title\Cache.</summary>
    public string? Cache => _windows
        ? Under(_special(Environment.SpecialFolder.LocalApplicationData), "Cache")
        : Under(Xdg("XDG_CACHE_HOME", ".cache"));

    /// <summary>The user's own pictures folder (XDG_PICTURES_DIR or the user-dirs file, else ~/Pictures): not the program's.</summary>
    public string? Pictures => NullIfEmpty(_special(Environment.SpecialFolder.MyPictures));

    // The XDG rules: the variable when it holds an absolute path, else the default under the home folder.
    private string? Xdg(string variable, params string[] underHome)
    {
        if (_environment(variable) is { Length: > 0 } set && Path.IsPathFullyQualified(set)) return set;
        return NullIfEmpty(_special(Environment.SpecialFolder.UserProfile)) is { } home ? Path.Combine([home, .. underHome]) : null;
    }

    private string? Under(string? root, string? inner = null)
    {
        if (string.IsNullOrEmpty(root)) return null;
        var dir = Path.Combine(root, _folderName);
        return inner is null ? dir : Path.Combine(dir, inner);
    }

    private static string? NullIfEmpty(string path) => path.Length == 0 ? null : path;
}
