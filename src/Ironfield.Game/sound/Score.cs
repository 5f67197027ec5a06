/*
 * Renders notes into one buffer of samples, from which Themes builds its clips. Note turns beats
 * and pitch into a start sample and a frequency, has Play synthesise the sound and mixes it into
 * _out; Hits and Chord both go through Note. Random phases and noise draw on one seeded generator,
 * so the same calls in the same order give the same samples, and adding or moving a call changes
 * those after it. Finish comes last, since it works on the buffer as mixed so far.
 */
using static Ironfield.Game.Sound.Dsp;

namespace Ironfield.Game.Sound;

/// <summary>The instruments of the game's music, each a few oscillators and an envelope.</summary>
internal enum Instrument
{
    Strings,
    Brass,
    Bass,
    Pluck,
    Kick,
    Snare,
    Tom,
    Hat,
    Timpani,
}

/// <summary>
/// A piece of music written as notes on a beat grid and played into a buffer. A looping piece wraps its notes'
/// tails round to its start, so it loops without a seam; a sting ends with a fade.
/// </summary>
internal sealed class Score
{
    public const int Rate = 32000;

    private readonly float _bpm;
    private readonly float[] _out;
    private readonly bool _loops;
    private readonly Random _random;

    public Score(float bpm, float beats, bool loops, int seed)
    {
        _bpm = bpm;
        _loops = loops;
        _random = new Random(seed);
        // A loop's length is its period, so it gets no spare room; a sting gets two more seconds
        // for its tails. Eight beats at 120 are 4 s: 128000 samples, or 192000 for a sting.
        _out = new float[(int)(beats * 60f / bpm * Rate) + (loops ? 0 : Rate * 2)];
    }

    public float Beat => 60f / _bpm;

    /// <summary>A note: the beat it starts on, how many beats it lasts, its pitch as a MIDI number, how loud.</summary>
    public Score Note(Instrument instrument, float at, float beats, int midi, float velocity = 1f)
    {
        // MIDI 69 is 440 Hz and 12 steps double it, so 57 gives 220.
        float hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        var sound = Play(instrument, hz, beats * Beat, velocity);
        int start = (int)(at * Beat * Rate);
        // In a sting, whatever runs past the end of the buffer is dropped.
        if (_loops) AddWrapped(_out, sound, start);
        else
            for (int i = 0; i < sound.Length && start + i < _out.Length; i++) _out[start + i] += sound[i];
        return this;
    }

    /// <summary>The same note on each of the given beats.</summary>
    public Score Hits(Instrument instrument, IEnumerable<float> beats, int midi = 60, float velocity = 1f)
    {
        foreach (var b in beats) Note(instrument, b, 0.25f, midi, velocity);
        return this;
    }

    public Score Chord(Instrument instrument, float at, float beats, float velocity, params int[] midi)
    {
        // Shared by the square root of the count, so bigger chords don't swell: four notes at 0.8
        // play at 0.4 each.
        foreach (var m in midi) Note(instrument, at, beats, m, velocity / MathF.Sqrt(midi.Length));
        return this;
    }

    public float[] Finish(float peak)
    {
        // A loop is left out, as faded ends would be heard as a dip at each pass.
        if (!_loops) Edges(_out, Rate, 0.001f, 0.5f);
        return Normalise(_out, peak);
    }

    /// <summary>
    /// The Drum arms set their own length and ignore the note's; only Tom and the default arm,
    /// which plays Timpani, use its pitch. An instrument added without an arm would sound as
    /// Timpani.
    /// </summary>
    private float[] Play(Instrument instrument, float hz, float seconds, float velocity) => instrument switch
    {
        Instrument.Strings => Sustained(hz, seconds, velocity, attack: 0.25f, release: 0.6f, brightness: 1800f, detune: 0.004f, voices: 3),
        Instrument.Brass => Sustained(hz, seconds, velocity, attack: 0.05f, release: 0.25f, brightness: 2600f, detune: 0.002f, voices: 2),
        Instrument.Bass => Plucked(hz, seconds, velocity, decay: 3f, brightness: 700f, sub: 0.8f),
        Instrument.Pluck => Plucked(hz, MathF.Min(seconds, 0.4f), velocity, decay: 9f, brightness: 3000f, sub: 0f),
        Instrument.Kick => Drum(velocity, seconds: 0.45f, from: 140f, to: 45f, decay: 9f, noise: 0.15f, noiseHz: 3000f),
        Instrument.Snare => Drum(velocity, seconds: 0.3f, from: 220f, to: 180f, decay: 22f, noise: 0.9f, noiseHz: 6000f),
        Instrument.Tom => Drum(velocity, seconds: 0.6f, from: hz * 1.5f, to: hz, decay: 7f, noise: 0.25f, noiseHz: 1500f),
        Instrument.Hat => Drum(velocity * 0.5f, seconds: 0.08f, from: 8000f, to: 8000f, decay: 60f, noise: 1f, noiseHz: 12000f, highOnly: true),
        _ => Drum(velocity, seconds: 2.2f, from: hz * 1.1f, to: hz, decay: 2.2f, noise: 0.1f, noiseHz: 800f),
    };

    // Detuned saws under a low-pass: strings when slow to speak, brass when quick and bright.
    private float[] Sustained(float hz, float seconds, float velocity, float attack, float release, float brightness, float detune, int voices)
    {
        var s = new float[(int)((seconds + release) * Rate)];
        var phase = new float[voices];
        // Random starts keep the voices from beginning in step.
        for (int v = 0; v < voices; v++) phase[v] = (float)_random.NextDouble();
        float a = LowPass(brightness, Rate), y = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Brass held 0.3 s is full at 0.05, then falls from 0.3 to about 0.018 (e^-4) where
            // the buffer ends at 0.55.
            float env = MathF.Min(1f, t / attack) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) / release * 4f));
            float vibrato = 1f + 0.003f * MathF.Sin(Tau * 5.2f * t) * MathF.Min(1f, t * 2f);
            float sum = 0f;
            for (int v = 0; v < voices; v++)
            {
                // Spread evenly about the true pitch: three voices at 0.004 run at 0.996, 1 and
                // 1.004 times it.
                float f = hz * vibrato * (1f + detune * (v - (voices - 1) / 2f));
                phase[v] += f / Rate;
                phase[v] -= MathF.Floor(phase[v]);
                sum += 2f * phase[v] - 1f;
            }
            // The filter opens as the note swells, as a bow or a breath does.
            float open = LowPass(brightness * (0.4f + 0.6f * env), Rate);
            y += (sum / voices - y) * open;
            // A second filter in series, fixed at full brightness, steepens the cut of the moving
            // one.
            y2 += (y - y2) * a;
            s[i] = y2 * env * velocity;
        }
        return s;
    }

    private float[] Plucked(float hz, float seconds, float velocity, float decay, float brightness, float sub)
    {
        var s = new float[(int)((seconds + 0.15f) * Rate)];
        float phase = 0f, y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // A 2.5 ms rise avoids a click; past the note's length a faster decay fades it within
            // the extra 0.15 s.
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * decay) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) * 30f));
            phase += hz / Rate;
            phase -= MathF.Floor(phase);
            float saw = 2f * phase - 1f;
            y += (saw - y) * LowPass(brightness * (0.3f + 0.7f * MathF.Exp(-t * 6f)), Rate);
            // The sine shares the saw's phase, so it stays locked to it, and it skips the filter,
            // so the low end holds as the saw dulls.
            s[i] = (y + sub * MathF.Sin(Tau * phase)) * env * velocity;
        }
        return s;
    }

    private float[] Drum(float velocity, float seconds, float from, float to, float decay, float noise, float noiseHz, bool highOnly = false)
    {
        var s = new float[(int)(seconds * Rate)];
        float phase = 0f, y = 0f, a = LowPass(noiseHz, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 3000f);
            // The pitch drops quickly to its resting value: a kick going from 140 to 45 Hz is near
            // 80 after a thirtieth of a second.
            float hz = to + (from - to) * MathF.Exp(-t * 30f);
            // Phase is in radians here, not in cycles as in the other two voices.
            phase += Tau * hz / Rate;
            float n = Noise(_random);
            y += (n - y) * a;
            float tone = highOnly ? 0f : MathF.Sin(phase);
            // y holds the noise's lows, so n - y leaves the highs.
            float grain = highOnly ? n - y : y;
            s[i] = (tone * (1f - noise) + grain * noise * 1.5f) * env * velocity;
        }
        Edges(s, Rate, 0.0005f, 0.01f);
        return s;
    }
}
