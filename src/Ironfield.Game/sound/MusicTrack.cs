using Ironfield.Engine.Audio;

namespace Ironfield.Game.Sound;

/// <summary>One piece of looping music that comes in and goes out slowly: started when first wanted, stopped once faded away.</summary>
internal sealed class MusicTrack(SoundClip clip, float fadeSeconds)
{
    private SoundLoop? _loop;
    private float _volume;

    public float Target { get; set; }
    public bool Playing => _loop is not null;

    public void Follow(IAudio audio, float dt)
    {
        if (_loop is null)
        {
            if (Target <= 0f) return;
            _loop = audio.Loop(clip, SoundBus.Music);
        }
        _volume += (Target - _volume) * (1f - MathF.Exp(-dt / fadeSeconds));
        // Far enough down that the mix's own short fade takes it the rest of the way unheard.
        if (Target <= 0f && _volume < 0.02f)
        {
            _loop.Stop();
            _loop = null;
            _volume = 0f;
            return;
        }
        _loop.Volume = _volume;
    }
}
