namespace Ironfield.Engine.Audio;

/// <summary>
/// Makes the sound the speakers play: every voice resampled, faded, panned and summed into stereo, scaled by
/// its bus and the master volume, and held under full scale by a limiter. It runs wherever samples are
/// wanted (the device's callback, or the frame loop writing a file) and allocates nothing once made.
/// </summary>
public sealed class Mixer
{
    public const int Rate = 44100;

    /// <summary>Voices that may sound at once before ambient and repeated ones give way.</summary>
    public const int VoiceLimit = 40;

    /// <summary>Room above the limit for vital voices when nothing can give way.</summary>
    private const int Capacity = 128;

    /// <summary>Every clip fades in over this many samples and out over <see cref="FadeOutSamples"/>.</summary>
    public const int FadeInSamples = 132;
    public const int FadeOutSamples = 441;

    /// <summary>The largest step a fade-out leaves at a clip's end, for a clip at full scale.</summary>
    public const float EndStepLimit = 1f / FadeOutSamples;

    // A clip started again this soon after itself counts as a repeat.
    private const int RepeatWindow = Rate / 5;
    private const int RepeatsKept = 3;

    private const float LimiterCeiling = 0.89f;
    private const float LimitedBelow = 0.891f;

    private readonly CommandHandoff _commands;
    // Commands taken from the frame loop and not yet due, oldest first: a frame's sound goes where its frame
    // began on the frame loop's own count of samples, that count laid over the mix's once (the anchor).
    private const int QueueCapacity = 4096;
    private readonly SoundCommand[] _queue = new SoundCommand[QueueCapacity];
    private int _queueHead, _queued;
    private long _anchor;
    private bool _anchored;
    private bool _waiting;
    private readonly Voice[] _voices = new Voice[Capacity];
    // The block being made, one stereo pair per bus, so each bus's volume can glide sample by sample.
    private const int Block = 1024;
    private readonly float[] _effectsMix = new float[Block * 2];
    private readonly float[] _musicMix = new float[Block * 2];
    private readonly float _gainGlide = Glide(0.03f);
    private readonly float _pitchGlide = Glide(0.06f);
    private readonly float _busGlide = Glide(0.08f);
    private readonly float _limiterRelease = Glide(0.25f);
    private float _effects = 1f, _music = 1f, _master = 1f;
    private float _effectsTarget = 1f, _musicTarget = 1f, _masterTarget = 1f;
    private float _limit = 1f;
    private long _sample;

    private struct Voice
    {
        public int Id;
        public SoundClip Clip;
        public double Position;
        public float Step;
        public float Pitch, PitchTarget;
        public float Gain, GainTarget;
        public float Pan, PanTarget;
        public float Envelope;
        public bool Loop, Ending;
        // A loop that gave way: it fades to nothing and waits, costing nothing, until there is room again.
        public bool Waiting;
        public SoundBus Bus;
        public SoundRank Rank;
        public long StartedAt;
        public float LastOut;
    }

    internal Mixer(CommandHandoff commands) => _commands = commands;

    /// <summary>Samples made so far, per channel.</summary>
    public long Position => _sample;

    /// <summary>
    /// How many samples ahead of the mix a frame's sound is placed, so a frame that comes a little late still
    /// finds its place ahead: 0 for a file, which is made as each frame ends; the device's buffering for the device.
    /// </summary>
    public int Lead { get; set; }

    /// <summary>
    /// A frame whose sound comes later than this past its place, or further ahead than this beyond the lead,
    /// means the frame loop's clock and the mix's have parted (a stall the world did not count, a device that
    /// runs slow or fast): the count is laid over the mix again there.
    /// </summary>
    public const int Slack = Rate / 20;

    /// <summary>
    /// While set, what the frame loop publishes waits unplayed (a window not yet showing its first picture);
    /// once cleared, the oldest waiting frame's sound begins a lead from then and the rest follow it.
    /// </summary>
    public bool Waiting
    {
        get => Volatile.Read(ref _waiting);
        set => Volatile.Write(ref _waiting, value);
    }

    /// <summary>How often the frame loop's count was laid over the mix again after the first time.</summary>
    public int Reanchored { get; private set; }

    /// <summary>Samples the frames' sound moved by, all those times together.</summary>
    public long Moved { get; private set; }

    /// <summary>The most samples asked for at once.</summary>
    public int LargestRender { get; private set; }

    /// <summary>Commands carried out after their place had been made, and by how many samples at most.</summary>
    public int Late { get; private set; }
    public long MostLate { get; private set; }

    /// <summary>Voices sounding after the last block.</summary>
    public int Sounding { get; private set; }

    /// <summary>The most voices that sounded at once.</summary>
    public int MostSounding { get; private set; }

    /// <summary>Starts that were refused or that made another voice give way, and starts quietened as repeats.</summary>
    public int Dropped { get; private set; }
    public int Quietened { get; private set; }

    /// <summary>Samples (per channel) during which the limiter held the mix more than 1 dB down: a mix that sits well leaves few.</summary>
    public long Limited { get; private set; }

    /// <summary>When set, every voice that ends is told: its clip, first and last sample, and its last output step.</summary>
    public Action<SoundClip, long, long, float>? Ended { get; set; }

    /// <summary>When set, every voice that starts is told with its clip, first sample and volume.</summary>
    public Action<SoundClip, long, float>? Started { get; set; }

    private static float Glide(float seconds) => 1f - MathF.Exp(-1f / (seconds * Rate));

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, ...), carrying out what the frame loop published on the
    /// very sample where each frame's sound belongs.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        var commands = _commands.Take();
        foreach (ref readonly var c in commands) Enqueue(c);
        _commands.Done(commands.Length);
        int frames = stereo.Length / 2;
        LargestRender = Math.Max(LargestRender, frames);
        bool waiting = Waiting;
        for (int done = 0; done < frames;)
        {
            if (!waiting) ApplyDue();
            int n = Math.Min(Block, frames - done);
            if (_queued > 0 && _anchored && !waiting) n = (int)Math.Min(n, Due(_queue[_queueHead]) - _sample);
            RenderBlock(stereo.Slice(done * 2, n * 2));
            done += n;
        }
    }

    private long Due(in SoundCommand c) => c.At + _anchor;

    private void Enqueue(in SoundCommand c)
    {
        if (_queued == _queue.Length) ApplyHead();
        _queue[(_queueHead + _queued++) % _queue.Length] = c;
    }

    // This command's frame begins a lead from now; the frames after it follow on the frame loop's count.
    private void Anchor(in SoundCommand c)
    {
        long was = _anchor;
        _anchor = _sample + Lead - c.At;
        if (_anchored)
        {
            Reanchored++;
            Moved += Math.Abs(_anchor - was);
        }
        _anchored = true;
    }

    private void ApplyDue()
    {
        while (_queued > 0)
        {
            ref readonly var head = ref _queue[_queueHead];
            if (!_anchored || Due(head) > _sample + Lead + Slack) Anchor(head);
            long due = Due(head);
            if (due > _sample) return;
            if (_sample - due > Slack)
            {
                Anchor(head);
                if (Lead > 0) return;
            }
            else if (due < _sample)
            {
                Late++;
                MostLate = Math.Max(MostLate, _sample - due);
            }
            ApplyHead();
        }
    }

    private void ApplyHead()
    {
        ref var head = ref _queue[_queueHead];
        Apply(head);
        // The clip is let go once it is carried out.
        head = default;
        _queueHead = (_queueHead + 1) % _queue.Length;
        _queued--;
    }

    private void RenderBlock(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        var effects = _effectsMix.AsSpan(0, frames * 2);
        var music = _musicMix.AsSpan(0, frames * 2);
        effects.Clear();
        music.Clear();
        int sounding = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Id == 0 || (voice.Waiting && !voice.Ending && voice.Envelope <= 0f)) continue;
            MixVoice(ref voice, voice.Bus == SoundBus.Music ? music : effects, frames);
            if (voice.Id != 0 && !voice.Waiting) sounding++;
        }
        if (sounding < VoiceLimit - 4) WakeOne();
        Finish(effects, music, stereo, frames);
        _sample += frames;
        Sounding = sounding;
    }

    private void MixVoice(ref Voice v, Span<float> stereo, int frames)
    {
        var data = v.Clip.Samples;
        int length = data.Length;
        float fadeIn = 1f / FadeInSamples, fadeOut = 1f / FadeOutSamples;
        for (int i = 0; i < frames; i++)
        {
            v.Gain += (v.GainTarget - v.Gain) * _gainGlide;
            v.Pitch += (v.PitchTarget - v.Pitch) * _pitchGlide;
            v.Pan += (v.PanTarget - v.Pan) * _gainGlide;
            if (v.Waiting && !v.Ending)
            {
                v.Envelope -= fadeOut;
                if (v.Envelope <= 0f)
                {
                    v.Envelope = 0f;
                    return;
                }
            }
            else if (v.Ending) v.Envelope -= fadeOut;
            else if (v.Envelope < 1f) v.Envelope = MathF.Min(1f, v.Envelope + fadeIn);
            double at = v.Position;
            if (!v.Loop)
            {
                // A clip that ends by itself fades out over its last samples, whatever it holds there.
                float left = (float)((length - 1 - at) / (v.Step * v.Pitch));
                if (left < FadeOutSamples) v.Envelope = MathF.Min(v.Envelope, left * fadeOut);
            }
            if (v.Envelope <= 0f || (!v.Loop && at >= length - 1))
            {
                End(ref v, i);
                return;
            }
            int k = (int)at;
            float frac = (float)(at - k);
            int next = k + 1 >= length ? (v.Loop ? 0 : k) : k + 1;
            float s = data[k] + (data[next] - data[k]) * frac;
            float g = v.Gain * v.Envelope;
            float outL = s * g * MathF.Min(1f, 1f - v.Pan), outR = s * g * MathF.Min(1f, 1f + v.Pan);
            stereo[2 * i] += outL;
            stereo[2 * i + 1] += outR;
            v.LastOut = MathF.Max(MathF.Abs(outL), MathF.Abs(outR));
            at += v.Step * v.Pitch;
            if (v.Loop && at >= length) at -= length;
            v.Position = at;
        }
    }

    private void End(ref Voice v, int atFrame)
    {
        Ended?.Invoke(v.Clip, v.StartedAt, _sample + atFrame, v.LastOut);
        v = default;
    }

    // Bus and master gains, then the limiter: the sum of many voices is pulled down smoothly instead of clipping.
    private void Finish(ReadOnlySpan<float> effects, ReadOnlySpan<float> music, Span<float> stereo, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _effects += (_effectsTarget - _effects) * _busGlide;
            _music += (_musicTarget - _music) * _busGlide;
            _master += (_masterTarget - _master) * _busGlide;
            float l = (effects[2 * i] * _effects + music[2 * i] * _music) * _master;
            float r = (effects[2 * i + 1] * _effects + music[2 * i + 1] * _music) * _master;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Down at once, so nothing passes the ceiling; back up slowly, so the pumping is not heard.
            if (peak * _limit > LimiterCeiling) _limit = LimiterCeiling / peak;
            else _limit += (1f - _limit) * _limiterRelease;
            if (_limit < LimitedBelow) Limited++;
            l *= _limit;
            r *= _limit;
            stereo[2 * i] = Math.Clamp(l, -1f, 1f);
            stereo[2 * i + 1] = Math.Clamp(r, -1f, 1f);
        }
    }

    private void Apply(in SoundCommand c)
    {
        switch (c.Kind)
        {
            case CommandKind.Play:
            case CommandKind.Loop:
                Start(c);
                break;
            case CommandKind.Set:
                if (Find(c.Voice) is int set)
                {
                    ref var v = ref _voices[set];
                    v.GainTarget = c.Volume;
                    v.PitchTarget = c.Pitch;
                    v.PanTarget = c.Pan;
                }
                break;
            case CommandKind.Stop:
                if (Find(c.Voice) is int stop) _voices[stop].Ending = true;
                break;
            case CommandKind.Buses:
                _effectsTarget = c.Effects;
                _musicTarget = c.Music;
                _masterTarget = c.Master;
                break;
        }
    }

    private void Start(in SoundCommand c)
    {
        var clip = c.Clip!;
        if (clip.Samples.Length < 2) return;
        float volume = c.Volume;
        var (repeats, together) = c.Kind == CommandKind.Play ? Repeats(clip) : (0, 0);
        if (repeats > 0)
        {
            if (clip.Rank != SoundRank.Vital && repeats >= RepeatsKept)
            {
                Dropped++;
                return;
            }
            // A repeat adds less and less: ten blasts at once are a louder blast, not ten times one. Copies that
            // start on the same sample add up in step, a much louder sum than copies apart, and give way more.
            volume /= together > 0 ? (1 + together) * (1 + together) : MathF.Sqrt(1 + repeats);
            Quietened++;
        }
        int slot = FreeSlot(clip.Rank);
        if (slot < 0)
        {
            Dropped++;
            return;
        }
        _voices[slot] = new Voice
        {
            Id = c.Voice,
            Clip = clip,
            Step = clip.SampleRate / (float)Rate,
            Pitch = c.Pitch,
            PitchTarget = c.Pitch,
            Gain = volume,
            GainTarget = volume,
            Pan = c.Pan,
            PanTarget = c.Pan,
            Loop = c.Kind == CommandKind.Loop,
            Bus = c.Bus,
            Rank = clip.Rank,
            StartedAt = _sample,
        };
        Started?.Invoke(clip, _sample, volume);
        int live = 0;
        foreach (ref readonly var v in _voices.AsSpan())
            if (v.Id != 0 && !v.Ending && !v.Waiting) live++;
        MostSounding = Math.Max(MostSounding, live);
    }

    /// <summary>Voices of the clip started within the repeat window, and how many of them on this very sample.</summary>
    private (int Repeats, int Together) Repeats(SoundClip clip)
    {
        int n = 0, together = 0;
        foreach (ref readonly var v in _voices.AsSpan())
        {
            if (v.Id == 0 || v.Clip != clip || _sample - v.StartedAt >= RepeatWindow) continue;
            n++;
            if (v.StartedAt == _sample) together++;
        }
        return (n, together);
    }

    private void WakeOne()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id != 0 && _voices[i].Waiting)
            {
                _voices[i].Waiting = false;
                return;
            }
    }

    /// <summary>
    /// A free slot for a voice of the rank, past the limit only for a vital one. At the limit the least of
    /// the others fades out to make room: ambient before common, the oldest first.
    /// </summary>
    private int FreeSlot(SoundRank rank)
    {
        int live = 0, free = -1, yielder = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref readonly var v = ref _voices[i];
            if (v.Id == 0)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Ending || v.Waiting) continue;
            live++;
            if (v.Rank == SoundRank.Vital || v.Rank < rank) continue;
            if (yielder < 0 || v.Rank > _voices[yielder].Rank || (v.Rank == _voices[yielder].Rank && v.StartedAt < _voices[yielder].StartedAt))
                yielder = i;
        }
        if (live < VoiceLimit) return free;
        if (yielder >= 0)
        {
            ref var y = ref _voices[yielder];
            if (y.Loop) y.Waiting = true;
            else y.Ending = true;
            Dropped++;
            return free;
        }
        return rank == SoundRank.Vital ? free : -1;
    }

    private int? Find(int id)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id == id) return i;
        return null;
    }
}
