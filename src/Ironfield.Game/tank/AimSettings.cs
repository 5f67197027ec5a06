using Ironfield.Engine.Core;

namespace Ironfield.Game.Tank;

/// <summary>The player's aiming choices for this runtime; a settings screen may change them at any time.</summary>
public sealed class AimSettings
{
    /// <summary>Whether the turret follows the mouse cursor.</summary>
    public bool MouseAim { get; set; } = true;

    public static AimSettings Of(Runtime runtime)
    {
        if (runtime.GetService<AimSettings>() is { } settings) return settings;
        settings = new AimSettings();
        runtime.SetService(settings);
        return settings;
    }
}
