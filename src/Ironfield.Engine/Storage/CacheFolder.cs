namespace Ironfield.Engine.Storage;

/// <summary>
/// The cache folder is asked before a window opens: the GL driver keeps its shader cache there, maps the
/// files it writes, and on a full disk dies of the first page it cannot back, with no word said.
/// </summary>
public static class CacheFolder
{
    private const int Probe = 64 * 1024;

    /// <summary>Why nothing can be written in <paramref name="folder"/>, in one line; null when it takes a file.</summary>
    public static string? Problem(string folder)
    {
        var probe = Path.Combine(folder, $".probe-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                // A few blocks, forced out: a disk with no room refuses them here rather than inside the driver.
                f.Write(new byte[Probe]);
                f.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the probe, which the player never made; the folder is named by the caller.
            var why = e.Message.ReplaceLineEndings(" ");
            return why.Contains(" : '", StringComparison.Ordinal) ? why[..why.IndexOf(" : '", StringComparison.Ordinal)] : why;
        }
    }
}
