namespace Ironfield.Engine.Storage;

public static class StorePaths
{
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    internal static string DefaultPath(Func<string, string?> env, bool windows)
    {
        if (windows)
        {
            string appData = env("APPDATA") is { Length: > 0 } a
                ? a
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(appData))
                throw new PrefStoreException("Cannot find the APPDATA folder for saved progress; pass a store path.");
            return Path.Combine(appData, "Ironfield", "prefs.db");
        }

        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        if (env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, "ironfield", "prefs.db");

        string home = env("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new PrefStoreException("Cannot find a home folder for saved progress; pass a store path.");
        return Path.Combine(home, ".local", "share", "ironfield", "prefs.db");
    }
}
