/*
 * Checks where AppFolders puts the data, config, state, cache and pictures folders, and which file
 * paths StorePaths and AdSettings derive from them. The first two tests pass in the platform flag
 * and the lookups for special folders and environment variables, so their results don't depend on
 * the user's own settings. The last one reads the real environment through App.Folders.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Services;
using Ironfield.Engine.Storage;
using Special = System.Environment.SpecialFolder;

namespace Ironfield.Engine.Tests.Core;

public class AppFoldersTests
{
    /// <summary>
    /// The two names show which one a platform uses: "tankgame" in the Linux paths, "Tank Game" in
    /// the Windows ones.
    /// </summary>
    private static readonly AppIdentity App = new("tankgame", "Tank Game");

    private static string P(params string[] parts) => Path.Combine(parts);

    // What the platform answers for its special folders, as .NET reads them on each system.
    private static string Linux(Special f) => f switch
    {
        Special.UserProfile => "/home/u",
        Special.LocalApplicationData => "/home/u/.local/share",
        Special.ApplicationData => "/home/u/.config",
        Special.MyPictures => "/home/u/Bilder",
        _ => "",
    };

    private static string Windows(Special f) => f switch
    {
        Special.UserProfile => P("C:", "Users", "u"),
        Special.ApplicationData => P("C:", "Users", "u", "AppData", "Roaming"),
        Special.LocalApplicationData => P("C:", "Users", "u", "AppData", "Local"),
        Special.MyPictures => P("C:", "Users", "u", "Pictures"),
        _ => "",
    };

    /// <summary>
    /// Each row holds the Windows flag, XDG_STATE_HOME, XDG_CACHE_HOME and the expected folders in
    /// the order data, config, state, cache, pictures. In the Windows row data and config coincide,
    /// the cache lies inside the state folder and the XDG values change nothing. Pictures is the
    /// user's own folder, with no app name added.
    /// </summary>
    public static TheoryData<bool, string?, string?, string[]> Cases => new()
    {
        { false, null, null, ["/home/u/.local/share/tankgame", "/home/u/.config/tankgame", "/home/u/.local/state/tankgame", "/home/u/.cache/tankgame", "/home/u/Bilder"] },
        { false, "/var/state", "/var/cache", ["/home/u/.local/share/tankgame", "/home/u/.config/tankgame", "/var/state/tankgame", "/var/cache/tankgame", "/home/u/Bilder"] },
        // Relative values break the XDG rules and are ignored.
        { false, "state", "cache", ["/home/u/.local/share/tankgame", "/home/u/.config/tankgame", "/home/u/.local/state/tankgame", "/home/u/.cache/tankgame", "/home/u/Bilder"] },
        { true, "/var/state", "/var/cache", [
            P("C:", "Users", "u", "AppData", "Roaming", "Tank Game"), P("C:", "Users", "u", "AppData", "Roaming", "Tank Game"),
            P("C:", "Users", "u", "AppData", "Local", "Tank Game"), P("C:", "Users", "u", "AppData", "Local", "Tank Game", "Cache"),
            P("C:", "Users", "u", "Pictures")] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_folder_follows_the_platform(bool windows, string? xdgState, string? xdgCache, string[] expected)
    {
        // Only state and cache need variables here: on Linux .NET already applies XDG_DATA_HOME
        // and XDG_CONFIG_HOME when it answers for LocalApplicationData and ApplicationData.
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdgState, ["XDG_CACHE_HOME"] = xdgCache };
        var folders = new AppFolders(App, windows, windows ? Windows : Linux, name => env.GetValueOrDefault(name));
        Assert.Equal(expected, new[] { folders.Data, folders.Config, folders.State, folders.Cache, folders.Pictures });
        Assert.Equal(P(expected[0], "prefs.db"), StorePaths.DefaultPath(folders));
        Assert.Equal(P(expected[1], "ads.json"), AdSettings.DefaultPath(folders));
    }

    [Fact]
    public void Without_a_home_folder_there_are_no_folders_and_the_store_asks_for_a_path()
    {
        var folders = new AppFolders(App, windows: false, _ => "", _ => null);
        Assert.All(new[] { folders.Data, folders.Config, folders.State, folders.Cache, folders.Pictures }, Assert.Null);
        // The two callers treat a missing folder differently: saved progress can't do without a
        // path and throws, while the ad settings just report null.
        var e = Assert.Throws<PrefStoreException>(() => StorePaths.DefaultPath(folders));
        Assert.Equal("Cannot find a home folder for saved progress; pass a store path.", e.Message);
        Assert.Null(AdSettings.DefaultPath(folders));
    }

    [Fact]
    public void On_this_system_the_folders_read_the_xdg_variables_the_way_the_desktop_does()
    {
        if (OperatingSystem.IsWindows()) return;
        var home = Environment.GetFolderPath(Special.UserProfile);
        // Works out the expected base on its own: a variable counts only if it is non-empty and a
        // full path. With XDG_STATE_HOME set to "state", the result is .local/state under the home
        // folder.
        string Base(string variable, string fallback) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && Path.IsPathFullyQualified(v) ? v : Path.Combine(home, fallback);
        var folders = App.Folders;
        Assert.Equal(P(Base("XDG_DATA_HOME", ".local/share"), "tankgame"), folders.Data);
        Assert.Equal(P(Base("XDG_CONFIG_HOME", ".config"), "tankgame"), folders.Config);
        Assert.Equal(P(Base("XDG_STATE_HOME", ".local/state"), "tankgame"), folders.State);
        Assert.Equal(P(Base("XDG_CACHE_HOME", ".cache"), "tankgame"), folders.Cache);
    }
}
