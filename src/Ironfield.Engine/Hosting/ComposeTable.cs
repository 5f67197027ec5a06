using System.Runtime.InteropServices;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// On X, opening a window opens an input method, which reads the locale's whole compose table (thousands of
/// lines, some 30 ms) to compose typed characters. The game reads keys, never typed text, so it points the
/// input method at an empty table, unless XCOMPOSEFILE names one already.
/// </summary>
public static partial class ComposeTable
{
    /// <summary>Call before any thread of the program's own starts: the C library's environment is not safe to change beside readers.</summary>
    public static void SkipUnlessChosen()
    {
        if (OperatingSystem.IsLinux()) SetEnvironment("XCOMPOSEFILE", "/dev/null", overwrite: 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
