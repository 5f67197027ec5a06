using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ironfield.Game.Desktop;

/// <summary>
/// The Windows program is a windowed one, so starting it opens no console; started from a console, it writes its
/// start line, its errors and --log - there all the same by joining the console it was started from. Output sent
/// to a file or a pipe needs nothing of this.
/// </summary>
internal static partial class ParentConsole
{
    private const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;

    public static void Join()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool outMissing = GetStdHandle(StdOutput) == 0, errorMissing = GetStdHandle(StdError) == 0;
        if (!outMissing && !errorMissing) return;
        if (!AttachConsole(AttachParentProcess)) return;
        var console = new SafeFileHandle(CreateFileW("CONOUT$", 0x40000000 /* write */, 2 /* share write */, 0, 3 /* open existing */, 0, 0), ownsHandle: true);
        if (console.IsInvalid) return;
        var writer = new StreamWriter(new FileStream(console, FileAccess.Write), new UTF8Encoding(false)) { AutoFlush = true };
        // The prompt came back when the program started; a new line keeps the output off it.
        writer.WriteLine();
        if (outMissing) Console.SetOut(writer);
        if (errorMissing) Console.SetError(writer);
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int process);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
