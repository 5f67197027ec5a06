using System.Diagnostics;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// A folder that takes no new files until disposed: its mode for a normal user, the immutable flag for root
/// (who ignores modes). Fails loudly where neither works, rather than let a test pass on a writable folder.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _dir;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    private ReadOnlyFolder(string dir)
    {
        _dir = dir;
        _mode = File.GetUnixFileMode(dir);
        _immutable = Environment.UserName == "root";
        if (_immutable) Chattr("+i");
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Dispose();
        throw new InvalidOperationException($"cannot make {dir} read-only here");
    }

    public static ReadOnlyFolder Lock(string dir) => new(dir);

    public void Dispose()
    {
        if (_immutable) Chattr("-i");
        else File.SetUnixFileMode(_dir, _mode);
        File.Delete(Path.Combine(_dir, "probe"));
    }

    private void Chattr(string flag)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr") { ArgumentList = { flag, _dir }, RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {_dir}: {p.StandardError.ReadToEnd()}");
    }
}
