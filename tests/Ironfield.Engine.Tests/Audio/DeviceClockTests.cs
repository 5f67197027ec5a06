using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Audio;

/// <summary>
/// The mix as a device takes it: in blocks of its own size on its own clock, while frames end whenever their work
/// is done. Each frame's sound must still land where the frame began on the frames' clock, as in a file.
/// </summary>
public sealed class DeviceClockTests : IDisposable
{
    private const int DeviceBlock = 512, DeviceAhead = 1024, Lead = Mixer.Rate / 20;
    private readonly Runtime _runtime = new();
    private readonly SoundDesk _desk;
    private readonly List<long> _started = new();
    private readonly List<long> _asked = new();
    private double _wall;
    private long _frameStart;
    private double _owed;

    private sealed class Device : ISoundOutput
    {
        public void FrameDone(int samples) { }
        public void Dispose() { }
    }

    public DeviceClockTests()
    {
        _desk = SoundDesk.Of(_runtime);
        _desk.Output = new Device();
        _desk.Mixer.Lead = Lead;
        _desk.Mixer.Started = (_, at, _) => _started.Add(at);
    }

    public void Dispose() => _runtime.Dispose();

    private static SoundClip Click() => new("click", Mixer.Rate, Enumerable.Repeat(0.5f, 2000).ToArray());

    /// <summary>
    /// One frame of <paramref name="frameTime"/> whose sound is ready <paramref name="busy"/> seconds after it began,
    /// and the device taking blocks meanwhile as its clock asks, always a little ahead of what it plays.
    /// </summary>
    private void Frame(float frameTime, double busy, bool click)
    {
        if (click)
        {
            _desk.Play(Click());
            _asked.Add(_frameStart);
        }
        PullUntil(_wall + busy);
        _desk.EndFrame(frameTime);
        // The frames' clock in samples, counted as the desk counts it.
        _owed += frameTime * Mixer.Rate;
        int samples = (int)_owed;
        _owed -= samples;
        _frameStart += samples;
        _wall += frameTime;
    }

    private void PullUntil(double wall)
    {
        var block = new float[DeviceBlock * 2];
        while (_desk.Mixer.Position < wall * Mixer.Rate + DeviceAhead) _desk.Mixer.Render(block);
    }

    [Fact]
    public void Sounds_land_on_their_frames_clock_however_late_each_frame_ends_and_whatever_blocks_the_device_takes()
    {
        var random = new Random(3);
        for (int i = 0; i < 600; i++)
        {
            // 40 to 60 frames a second, each frame's work taking up to 45 ms of it and more.
            float frameTime = 1f / (40 + random.Next(21));
            Frame(frameTime, random.NextDouble() * 0.045, click: i % 7 == 0);
        }
        PullUntil(_wall + 0.2);
        Assert.Equal(_asked.Count, _started.Count);
        // One offset for all: the first frame's sound a lead ahead of the device, the rest on the frames' clock.
        long offset = _started[0] - _asked[0];
        Assert.All(_started.Zip(_asked), p => Assert.Equal(offset, p.First - p.Second));
        Assert.Equal(0, _desk.Mixer.Late);
        Assert.Equal(0, _desk.Mixer.Reanchored);
    }

    [Fact]
    public void A_stall_moves_the_clock_once_and_the_frames_after_it_keep_their_spacing()
    {
        for (int i = 0; i < 60; i++) Frame(1f / 60f, 0.01, click: i % 10 == 0);
        // A frame whose work takes half a second: the device has played past where its sound belonged.
        Frame(1f / 60f, 0.5, click: true);
        _wall += 0.5;
        for (int i = 0; i < 60; i++) Frame(1f / 60f, 0.01, click: i % 10 == 0);
        PullUntil(_wall + 0.2);
        Assert.Equal(1, _desk.Mixer.Reanchored);
        var after = _started.Zip(_asked).Skip(7).Select(p => p.First - p.Second).ToList();
        Assert.All(after, o => Assert.Equal(after[0], o));
        var before = _started.Zip(_asked).Take(6).Select(p => p.First - p.Second).ToList();
        Assert.All(before, o => Assert.Equal(before[0], o));
    }

    [Fact]
    public void While_the_window_waits_for_its_first_picture_nothing_starts_then_the_first_frame_begins_a_lead_later()
    {
        _desk.Mixer.Waiting = true;
        // The first frame's picture takes its time to go up.
        Frame(1f / 60f, 0.4, click: true);
        _wall += 0.4;
        PullUntil(_wall);
        Assert.Empty(_started);
        long shown = _desk.Mixer.Position;
        _desk.Mixer.Waiting = false;
        Frame(1f / 60f, 0.01, click: true);
        PullUntil(_wall + 0.2);
        Assert.Equal(2, _started.Count);
        Assert.InRange(_started[0] - shown, Lead, Lead + DeviceBlock);
        Assert.Equal(_asked[1] - _asked[0], _started[1] - _started[0]);
    }
}
