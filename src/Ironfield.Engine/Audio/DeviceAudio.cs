using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Raylib_cs;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Plays clips on the sound device, each uploaded when first played, with a few voices per clip so
/// rapid shots overlap. Without a device it says so once and stays silent.
/// </summary>
internal sealed class DeviceAudio : IAudio, IDisposable
{
    private const int VoicesPerClip = 4;
    private const float HearingRange = 120f;

    private readonly Runtime _runtime;
    private readonly Dictionary<SoundClip, (Sound[] Voices, int Next)> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ready;

    public DeviceAudio(Runtime runtime)
    {
        _runtime = runtime;
        if (DeviceLikely())
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        if (!_ready) runtime.Log.Write("audio: no sound device; playing silently");
    }

    // Probing for a device where there is none fills the terminal with the sound library's complaints.
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try { return File.ReadAllText("/proc/asound/cards").Contains('['); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void PlayAt(SoundClip clip, Vector3 position)
    {
        if (!_ready) return;
        if (!_loaded.TryGetValue(clip, out var entry)) entry = Upload(clip);
        var voice = entry.Voices[entry.Next];
        _loaded[clip] = (entry.Voices, (entry.Next + 1) % entry.Voices.Length);

        float volume = 1f, pan = 0.5f;
        if (Camera.Main(_runtime) is { } listener)
        {
            var offset = position - listener.Owner.Position;
            float distance = offset.Length();
            volume = Math.Clamp(1f - distance / HearingRange, 0.15f, 1f);
            if (distance > 1e-3f) pan = 0.5f - 0.3f * Vector3.Dot(offset / distance, listener.Owner.Right);
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPan(voice, pan);
        Raylib.PlaySound(voice);
    }

    private (Sound[], int) Upload(SoundClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new Sound[VoicesPerClip];
        voices[0] = first;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(first);
        var entry = (voices, 0);
        _loaded[clip] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var (voices, _) in _loaded.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _loaded.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
