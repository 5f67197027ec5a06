using System.Net.Sockets;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Finds out whether a window can be opened before the window library tries, because without a
/// display it may crash inside native code instead of failing.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a display answers, else the one line that says why not.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>The same for an X display name ("host:number.screen").</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
            return "no display: DISPLAY is not set (run with --headless, or under xvfb-run)";
        return Reachable(display) ? null : $"no display: cannot connect to X display \"{display}\" (run with --headless, or under xvfb-run)";
    }

    private static bool Reachable(string display)
    {
        // DISPLAY is [host]:number[.screen]
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, out int number) || number < 0) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                // Xorg and Xvfb also listen on an abstract socket of the same name.
                return TryUnix(path) || TryUnix("\0" + path);
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
