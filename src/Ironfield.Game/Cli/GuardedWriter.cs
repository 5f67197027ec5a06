using System.Text;

namespace Ironfield.Game.Cli;

/// <summary>
/// A standard stream that may be closed or full (a terminal gone, stdout on /dev/full): the first write that
/// fails marks it lost and the rest go nowhere, so what the game prints can never end the game.
/// </summary>
public sealed class GuardedWriter(TextWriter inner) : TextWriter
{
    /// <summary>Why the stream was lost, or null while it takes what is written.</summary>
    public string? Lost { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (Lost is not null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Lost = (e.InnerException ?? e).Message.ReplaceLineEndings(" ");
        }
    }
}
