using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Replays;

/// <summary>The screen as a replay's frames saw it: their size and scale, whatever the window is now; captures come from the real one.</summary>
internal sealed class RecordedScreen(IScreen real) : IScreen
{
    public int Width { get; set; } = real.Width;
    public int Height { get; set; } = real.Height;
    // A recording that names no scale was made at 1.
    public float Scale { get; set; } = 1f;
    public RgbImage Capture() => real.Capture();
    public string TemporaryCacheFolder => real.TemporaryCacheFolder;
}
