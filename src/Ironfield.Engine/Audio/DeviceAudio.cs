using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironfield.Engine.Core;
using Raylib_cs;

namespace Ironfield.Engine.Audio;

/// <summary>
/// The sound device as the mix's output: one stream whose callback, on the device's own thread, asks the
/// mixer for each block as the device wants it. Without a device it says so once and the game plays silently.
/// </summary>
internal sealed class DeviceAudio : ISoundOutput
{
    // The device's thread knows no object: the callback finds the mixer here.
    private static Mixer? s_mixer;

    // Frames end a few milliseconds apart from the device's calls, and some a good deal later: their sound is placed
    // this far ahead of the mix, so the device plays it on the frame loop's clock instead of whenever it was taken.
    private const int Lead = Mixer.Rate / 20;

    private readonly Runtime _runtime;
    private readonly Mixer _mixer;
    private readonly AudioStream _stream;
    private readonly bool _ready;

    /// <param name="device">Whether the sound device opened, from <see cref="OpenDevice"/>.</param>
    public unsafe DeviceAudio(Runtime runtime, Mixer mixer, Task<bool> device)
    {
        _runtime = runtime;
        _mixer = mixer;
        _ready = device.GetAwaiter().GetResult();
        if (!_ready)
        {
            runtime.Log.Write("audio: no sound device; playing silently", LogLevel.Warning);
            return;
        }
        mixer.Lead = Lead;
        mixer.Waiting = true;
        Volatile.Write(ref s_mixer, mixer);
        _stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 2);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        // The library's centre pan takes a third off each side; the mix is already panned.
        Raylib.SetAudioStreamVolume(_stream, 1f / 0.6875f);
        Raylib.PlayAudioStream(_stream);
    }

    public bool Ready => _ready;

    /// <summary>The first picture is up: the frames' sound starts from here, the first frame's a lead from now.</summary>
    public void Begin() => _mixer.Waiting = false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        if (Volatile.Read(ref s_mixer) is { } mixer)
        {
            try { mixer.Render(out_); }
            catch (Exception) { out_.Clear(); }
        }
        else out_.Clear();
    }

    public void FrameDone(int samples) { }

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

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.StopAudioStream(_stream);
        _runtime.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"audio: {_mixer.Position / (double)Mixer.Rate:0.0} s played, the device asking for {_mixer.LargestRender} samples at most at a time; " +
            $"each frame's sound placed {Lead} samples ahead, {_mixer.Late} commands late (by {_mixer.MostLate} samples at most), the clocks laid over again {_mixer.Reanchored} times ({_mixer.Moved * 1000.0 / Mixer.Rate:0} ms in all)"));
        Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref s_mixer, null);
        Raylib.CloseAudioDevice();
    }
}
