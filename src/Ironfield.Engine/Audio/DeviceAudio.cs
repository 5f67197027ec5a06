using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Scenes;
using Raylib_cs;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Plays clips on the sound device, each uploaded when first played, with a few voices per clip so
/// rapid shots overlap, and let go of when unused assets are released. Without a device it says so once
/// and stays silent.
/// </summary>
internal sealed class DeviceAudio : IAudio, IDisposable
{
    private const int VoicesPerClip = 4;
    private const float HearingRange = 120f;

    private readonly Runtime _runtime;
    private readonly LoadedAssets<Voices> _loaded;
    private readonly bool _ready;
    private float _master = -1f;

    /// <summary>One clip on the device: the sound and its aliases, taken in turn.</summary>
    private sealed class Voices(Sound[] sounds)
    {
        private int _next;

        public Sound Take()
        {
            var voice = sounds[_next];
            _next = (_next + 1) % sounds.Length;
            return voice;
        }

        public void Unload()
        {
            for (int i = 1; i < sounds.Length; i++) Raylib.UnloadSoundAlias(sounds[i]);
            Raylib.UnloadSound(sounds[0]);
        }
    }

    /// <param name="device">Whether the sound device opened, from <see cref="OpenDevice"/>.</param>
    public DeviceAudio(Runtime runtime, Task<bool> device)
    {
        _runtime = runtime;
        _loaded = new LoadedAssets<Voices>(() => runtime.Clock.FrameCount, v => v.Unload());
        _ready = device.GetAwaiter().GetResult();
        if (_ready) runtime.Content.RegisterCache(_loaded);
        else runtime.Log.Write("audio: no sound device; playing silently", LogLevel.Warning);
    }

    /// <summary>
    /// Opens the sound device on a worker thread, true when it opened: reaching the sound server takes the
    /// sound library milliseconds, which opening the window can hide.
    /// </summary>
    public static Task<bool> OpenDevice() => Task.Run(() =>
    {
        if (!DeviceLikely()) return false;
        Raylib.InitAudioDevice();
        return (bool)Raylib.IsAudioDeviceReady();
    });

    /// <summary>Closes a device that <see cref="OpenDevice"/> opened for a host that never came.</summary>
    public static void CloseDevice(Task<bool> device)
    {
        if (device.GetAwaiter().GetResult()) Raylib.CloseAudioDevice();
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
        if (!_loaded.TryUse(clip, clip, out var voices))
        {
            voices = Upload(clip);
            _loaded.Add(clip, clip, voices);
        }
        var voice = voices.Take();
        var mix = AudioMix.Of(_runtime);
        if (mix.Master != _master) Raylib.SetMasterVolume(_master = mix.Master);

        float volume = 1f, pan = 0.5f;
        if (Camera.Main(_runtime) is { } listener)
        {
            var offset = position - listener.Owner.Position;
            float distance = offset.Length();
            volume = Math.Clamp(1f - distance / HearingRange, 0.15f, 1f);
            if (distance > 1e-3f) pan = 0.5f - 0.3f * Vector3.Dot(offset / distance, listener.Owner.Right);
        }
        Raylib.SetSoundVolume(voice, volume * mix.Effects);
        Raylib.SetSoundPan(voice, pan);
        Raylib.PlaySound(voice);
    }

    private static Voices Upload(SoundClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = first;
        for (int i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(first);
        return new Voices(sounds);
    }

    public void Dispose()
    {
        _runtime.Content.UnregisterCache(_loaded);
        _loaded.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
