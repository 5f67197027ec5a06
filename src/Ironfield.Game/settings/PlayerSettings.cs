using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Settings;

/// <summary>What the player chose on the settings screen.</summary>
public sealed class PlayerSettings
{
    public static readonly IReadOnlyList<(int W, int H)> WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The window sizes offered on a desktop of that size: those that fit on it with their title bar, else the smallest shrunk to fit; all where it is unknown.</summary>
    public static IReadOnlyList<(int W, int H)> SizesFor((int W, int H)? desktop)
    {
        if (desktop is not { } d) return WindowSizes;
        var fitting = WindowSizes.Where(size => WindowMode.Fits(size, d)).ToList();
        return fitting.Count > 0 ? fitting : [WindowMode.FitToDesktop(WindowSizes[0], (d.W, d.H - WindowMode.FrameRoom))];
    }

    public float MasterVolume = 1f;
    public float EffectsVolume = 1f;
    public float MusicVolume = 1f;
    public bool Fullscreen;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool MouseAim = true;

    /// <summary>A language code, or empty to follow the system's language.</summary>
    public string Language = "";
    public bool PauseOnFocusLoss = true;
    public bool ShowDiagnostics;

    /// <summary>The interface's size in percent: one of <see cref="Engine.UI.UiScale.TextSizes"/>.</summary>
    public int TextSize = 100;
    /// <summary>"easy", "normal" or "hard".</summary>
    public string Difficulty = "normal";
    public Bindings Bindings = new();
    public ShakeLevel CameraShake = ShakeLevel.On;
}

/// <summary>How much the view shakes: in full, half as much, or not at all.</summary>
public enum ShakeLevel { On, Reduced, Off }
