/*
 * Checks the guards for reading text files: PlainFile turns away folders, devices and pipes by
 * path, and BoundedLines hands out lines from a stream under a total and a per-line limit. xUnit
 * builds a new instance for each test case, so each gets its own temporary folder, and Dispose
 * removes it afterwards.
 */
using System.Diagnostics;
using System.Text;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Tests.Storage;

public sealed class PlainFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-plain-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Only_plain_files_and_free_names_pass()
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        Assert.Null(PlainFile.Refusal(file));
        Assert.Null(PlainFile.Refusal(Path.Combine(_dir, "not-yet")));
        Assert.Equal("is a folder, not a file", PlainFile.Refusal(_dir));
        // The device paths and mkfifo below need Linux, so on other systems the test ends here.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("is a device, not a file", PlainFile.Refusal("/dev/zero"));
        Assert.Equal("is a device, not a file", PlainFile.Refusal("/dev/full"));
        var pipe = Path.Combine(_dir, "pipe");
        using (var mk = Process.Start("mkfifo", pipe)) mk.WaitForExit();
        Assert.Equal("is a named pipe, not a file", PlainFile.Refusal(pipe));
        // Refused before it is opened: opening it would wait for a writer.
        Assert.Contains("is a named pipe", Assert.Throws<IOException>(() => PlainFile.OpenRead(pipe)).Message);
    }

    [Theory]
    [InlineData("a\nb\r\nc", new[] { "a", "b", "c" })]
    [InlineData("a\n\nb\n", new[] { "a", "", "b" })]
    [InlineData("", new string[0])]
    public void Lines_come_one_at_a_time_with_their_ends_dropped(string text, string[] expected)
    {
        using var lines = new BoundedLines(new MemoryStream(Encoding.UTF8.GetBytes(text)), 1000, 100);
        var read = new List<string>();
        while (lines.Next(out var line)) read.Add(line);
        Assert.Equal(expected, read);
        // Number counts the lines handed out: the newline that ends "a\n\nb\n" opens no fourth
        // line, so it stops at 3, and empty text leaves it at 0.
        Assert.Equal(expected.Length, lines.Number);
    }

    [Fact]
    public void Reading_stops_at_the_limits_whatever_the_text_is()
    {
        // A line without end (what /dev/zero or a gzip of zeros gives) is refused at the line limit, not held whole.
        using (var endless = new BoundedLines(new MemoryStream(new byte[1 << 20]), 1 << 24, 4096))
            Assert.Equal("line 1 is longer than 4096 characters", Assert.Throws<TextLimitException>(() => endless.Next(out _)).Message);
        // 300,000 lines of 11 bytes make 3,300,000 bytes, past the 2,097,152 allowed, while each
        // line stays far below 4096 characters, so only the total limit can stop the loop.
        var many = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("0123456789\n", 300_000)));
        using var big = new BoundedLines(new MemoryStream(many), 2 * 1024 * 1024, 4096);
        Assert.Equal("longer than 2 MB", Assert.Throws<TextLimitException>(() => { while (big.Next(out _)) { } }).Message);
    }
}
