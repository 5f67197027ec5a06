using System.Runtime.CompilerServices;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// Games the tests run in this process keep their settings, store, logs, replays and cache in a folder of this test
/// process, never in the user's own folders: the launcher would otherwise move the player's last log aside, and a
/// share would leave its picture in the player's cache. Games started as child processes get folders of their own
/// (<see cref="OwnFolders"/>).
/// </summary>
internal static class TestStateFolder
{
    public static readonly string Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ironfield-test-home-{Environment.ProcessId}");
    public static readonly string Path = System.IO.Path.Combine(Root, "state");

    [ModuleInitializer]
    internal static void Use()
    {
        foreach (var (variable, folder) in OwnFolders.Kinds)
        {
            var path = System.IO.Path.Combine(Root, folder);
            Directory.CreateDirectory(path);
            Environment.SetEnvironmentVariable(variable, path);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
