using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>How loud the runtime plays: the whole output and the sound effects, each from 0 (silent) to 1.</summary>
public sealed class AudioMix
{
    private float _master = 1f;
    private float _effects = 1f;

    public static AudioMix Of(Runtime runtime)
    {
        if (runtime.GetService<AudioMix>() is { } mix) return mix;
        mix = new AudioMix();
        runtime.SetService(mix);
        return mix;
    }

    public float Master { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }
    public float Effects { get => _effects; set => _effects = Math.Clamp(value, 0f, 1f); }
}
