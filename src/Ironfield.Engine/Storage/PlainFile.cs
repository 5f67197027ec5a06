using System.Runtime.InteropServices;

namespace Ironfield.Engine.Storage;

/// <summary>
/// The files the game reads and writes must be plain files. Opening a named pipe waits for a writer that
/// never comes, and a device such as /dev/zero never ends, so the kind of a path is asked before it is opened.
/// </summary>
public static partial class PlainFile
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be used as a file, as words to follow it ("is a named pipe, not a
    /// file"); null when it is a plain file or there is nothing there yet.
    /// </summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!OperatingSystem.IsLinux()) return null;
        return KindOf(path) switch
        {
            Kind.Pipe => "is a named pipe, not a file",
            Kind.Device => "is a device, not a file",
            Kind.Socket => "is a socket, not a file",
            _ => null,
        };
    }

    /// <summary>Opens a plain file for reading; an <see cref="IOException"/> saying what the path is otherwise.</summary>
    public static FileStream OpenRead(string path)
    {
        if (Refusal(path) is { } why) throw new IOException($"{path} {why}");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
    }

    private enum Kind { None, Plain, Folder, Pipe, Device, Socket, Other }

    private static unsafe Kind KindOf(string path)
    {
        // statx's record has the same layout on every Linux architecture, unlike stat's; the mode sits at byte 28.
        const int AtFdCwd = -100;
        const uint WantType = 0x1;
        byte* record = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, WantType, record) != 0) return Kind.None;
        ushort mode = *(ushort*)(record + 28);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Plain,
            0x4000 => Kind.Folder,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* record);
}
