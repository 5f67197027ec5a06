using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Replays;

/// <summary>The screen as a replay's frames saw it: their size, whatever the window is now; captures come from the real one.</summary>
internal sealed class RecordedScreen(IScreen real) : IScreen
{
    public int Width { get; set; } = real.Width;
    public int Height { get; set; } = real.Height;
    public RgbImage Capture() => real.Capture();
    public string TemporaryCacheFolder => real.TemporaryCacheFolder;
}
