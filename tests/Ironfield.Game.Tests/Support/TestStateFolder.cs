using System.Runtime.CompilerServices;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// Games run by the tests keep their logs and replays in a folder of this test process, never in the
/// user's own state folder: the launcher would otherwise move the player's last log aside.
/// </summary>
internal static class TestStateFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ironfield-test-state-{Environment.ProcessId}");

    [ModuleInitializer]
    internal static void Use()
    {
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
