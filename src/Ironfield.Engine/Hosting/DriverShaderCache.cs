using System.Runtime.InteropServices;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// The GL driver keeps the shaders it compiles on disk, so that the next start need not compile them again.
/// Pointed at the game's own cache folder, they sit with the game's other throw-away files and go when that
/// folder goes, and a first start is a first start for the driver too. A folder the player set already stands.
/// </summary>
public static partial class DriverShaderCache
{
    /// <summary>Call before any thread of the program's own starts: the C library's environment is not safe to change beside readers.</summary>
    public static void KeepIn(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Mesa's, then NVIDIA's; the driver reads the C library's environment, which .NET's setter does not reach on Unix.
        foreach (var name in (string[])["MESA_SHADER_CACHE_DIR", "__GL_SHADER_DISK_CACHE_PATH"])
        {
            SetEnvironment(name, folder, overwrite: 0);
            if (Environment.GetEnvironmentVariable(name) is null) Environment.SetEnvironmentVariable(name, folder);
        }
    }

    /// <summary>Tells Mesa to keep no shader cache in this process: for a cache folder that takes no files, where it would die writing one.</summary>
    public static void TurnOff()
    {
        if (!OperatingSystem.IsLinux()) return;
        SetEnvironment("MESA_SHADER_CACHE_DISABLE", "true", overwrite: 1);
        Environment.SetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE", "true");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
