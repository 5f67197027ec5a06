using System.Text;

namespace Ironfield.Engine.Storage;

/// <summary>A text file past its size limit, or a line past its length limit; the message says which.</summary>
public sealed class TextLimitException(string message) : Exception(message);

/// <summary>
/// The lines of a text stream, one at a time, never holding more than one line and never reading past a
/// limit: a file of hostile size costs at most the limit to refuse, whatever its lines look like.
/// </summary>
public sealed class BoundedLines : IDisposable
{
    private readonly StreamReader _reader;
    private readonly int _maxLine;
    private readonly StringBuilder _line = new();
    private readonly char[] _buffer = new char[8192];
    private int _at;
    private int _filled;

    /// <param name="maxBytes">the most bytes the stream may give (after any decompression)</param>
    /// <param name="maxLine">the most characters one line may hold</param>
    public BoundedLines(Stream stream, long maxBytes, int maxLine)
    {
        _reader = new StreamReader(new Counted(stream, maxBytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        _maxLine = maxLine;
    }

    /// <summary>The number of the line last read, from 1.</summary>
    public int Number { get; private set; }

    /// <summary>The next line, without its line end; false at the end.</summary>
    public bool Next(out string line)
    {
        _line.Clear();
        while (true)
        {
            if (_at == _filled)
            {
                _filled = _reader.Read(_buffer, 0, _buffer.Length);
                _at = 0;
                if (_filled == 0)
                {
                    line = _line.ToString();
                    if (line.Length == 0) return false;
                    Number++;
                    return true;
                }
            }
            int newline = Array.IndexOf(_buffer, '\n', _at, _filled - _at);
            int end = newline < 0 ? _filled : newline;
            if (_line.Length + (end - _at) > _maxLine)
                throw new TextLimitException($"line {Number + 1} is longer than {_maxLine} characters");
            _line.Append(_buffer, _at, end - _at);
            _at = end;
            if (newline < 0) continue;
            _at++;
            Number++;
            if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
            line = _line.ToString();
            return true;
        }
    }

    public void Dispose() => _reader.Dispose();

    /// <summary>Counts what passes and stops the reading at the limit.</summary>
    private sealed class Counted(Stream inner, long limit) : Stream
    {
        private long _read;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            _read += n;
            if (_read > limit) throw new TextLimitException($"longer than {limit / (1024 * 1024)} MB");
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
