/*
 * Joins the program's data folder and a fixed file name into the default store path.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Storage;

public static class StorePaths
{
    private const string FileName = "prefs.db";

    /// <summary>The saved-progress file in the program's data folder.</summary>
    public static string DefaultPath() => DefaultPath(AppIdentity.Current.Folders);

    /// <summary>
    /// Only combines strings, without creating the folder; a null data folder throws rather than
    /// yielding a relative path.
    /// </summary>
    internal static string DefaultPath(AppFolders folders) =>
        folders.Data is { } data
            ? Path.Combine(data, FileName)
            : throw new PrefStoreException("Cannot find a home folder for saved progress; pass a store path.");
}
