using System.Diagnostics;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// A small file system of its own (a 128 KiB tmpfs) that a test can fill to the last byte and free again,
/// to see what the game does when a disk is full. Mounting needs root; elsewhere <see cref="Unavailable"/> says so.
/// </summary>
public sealed class FullDisk : IDisposable
{
    private readonly string _filler;

    private FullDisk(string folder)
    {
        Folder = folder;
        _filler = Path.Combine(folder, "filler");
    }

    public string Folder { get; }

    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs is mounted on Linux only";
        using var disk = TryMount();
        return disk is null ? "SKIPPED: cannot mount a tmpfs here (the full-disk tests need root)" : null;
    }

    public static FullDisk Mount() => TryMount() ?? throw new InvalidOperationException("cannot mount a tmpfs");

    private static FullDisk? TryMount()
    {
        var folder = Directory.CreateTempSubdirectory("ironfield-fulldisk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", folder) == 0) return new FullDisk(folder);
        Directory.Delete(folder);
        return null;
    }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var filler = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[1024];
        try { while (true) filler.Write(block); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(_filler);

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

/// <summary>A test that fills a disk of its own: skipped, saying why, where none can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute() => Skip = FullDisk.Unavailable();
}
