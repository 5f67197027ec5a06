using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>
/// How loud the runtime plays: the whole output, the sound effects and the music, each from 0 (silent) to 1,
/// and how far the music is lowered while something covers the game.
/// </summary>
public sealed class AudioMix
{
    private float _master = 1f;
    private float _effects = 1f;
    private float _music = 1f;
    private float _lowered = 1f;

    public static AudioMix Of(Runtime runtime)
    {
        if (runtime.GetService<AudioMix>() is { } mix) return mix;
        mix = new AudioMix();
        runtime.SetService(mix);
        return mix;
    }

    public float Master { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }
    public float Effects { get => _effects; set => _effects = Math.Clamp(value, 0f, 1f); }
    public float Music { get => _music; set => _music = Math.Clamp(value, 0f, 1f); }

    /// <summary>1 as set; less while the pause menu (or another cover) lowers the music.</summary>
    public float MusicLowered { get => _lowered; set => _lowered = Math.Clamp(value, 0f, 1f); }
}
