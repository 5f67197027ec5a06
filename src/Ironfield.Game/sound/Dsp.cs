namespace Ironfield.Game.Sound;

/// <summary>
/// The few pieces every recipe is built from: seeded noise, filters, envelopes, and sample buffers that
/// wrap round, so a loop's tail runs on into its head and the seam cannot be heard.
/// </summary>
internal static class Dsp
{
    public const float Tau = MathF.PI * 2f;

    public static float Noise(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    /// <summary>The smoothing factor of a one-pole low-pass at <paramref name="hz"/>.</summary>
    public static float LowPass(float hz, int rate) => 1f - MathF.Exp(-Tau * hz / rate);

    /// <summary>Adds <paramref name="from"/> into <paramref name="into"/> at <paramref name="at"/>, wrapping round the end.</summary>
    public static void AddWrapped(float[] into, float[] from, int at, float gain = 1f)
    {
        int n = into.Length;
        for (int i = 0; i < from.Length; i++) into[((at + i) % n + n) % n] += from[i] * gain;
    }

    /// <summary>A one-pole low-pass run twice round a loop, so the filter's state at the seam is the one it settles to.</summary>
    public static void LowPassLoop(float[] s, float hz, int rate)
    {
        float a = LowPass(hz, rate), y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                y += (s[i] - y) * a;
                if (pass == 1) s[i] = y;
            }
    }

    /// <summary>A resonant band-pass (state-variable) run twice round a loop; <paramref name="q"/> below 1 rings.</summary>
    public static void BandPassLoop(float[] s, float hz, float q, int rate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, rate / 6f) / rate), low = 0f, band = 0f;
        var result = new float[s.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                low += f * band;
                float high = s[i] - low - q * band;
                band += f * high;
                result[i] = band;
            }
        Array.Copy(result, s, s.Length);
    }

    /// <summary>Scales the samples so the loudest reaches <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-6f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Fades the first and last samples of a one-off clip, so it starts and ends at rest.</summary>
    public static float[] Edges(float[] s, int rate, float inSeconds = 0.002f, float outSeconds = 0.03f)
    {
        int fadeIn = Math.Min(s.Length / 2, (int)(inSeconds * rate));
        int fadeOut = Math.Min(s.Length / 2, (int)(outSeconds * rate));
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        return s;
    }

    /// <summary>Soft saturation: loud parts round off instead of clipping.</summary>
    public static float[] Saturate(float[] s, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) * norm;
        return s;
    }

    /// <summary>A damped sine: the ring of a struck partial.</summary>
    public static void Ring(float[] s, int rate, float at, float hz, float decay, float gain)
    {
        int start = (int)(at * rate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)rate;
            float env = MathF.Exp(-t * decay);
            if (env < 1e-4f) break;
            s[i] += MathF.Sin(Tau * hz * t) * env * gain;
        }
    }

    /// <summary>A burst of noise shaped by a low-pass and an exponential decay, added from <paramref name="at"/> seconds.</summary>
    public static void Burst(float[] s, int rate, Random random, float at, float hz, float decay, float gain, bool high = false)
    {
        int start = (int)(at * rate);
        float a = LowPass(hz, rate), y = 0f;
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)rate;
            float env = MathF.Exp(-t * decay);
            if (env < 1e-4f) break;
            float n = Noise(random);
            y += (n - y) * a;
            s[i] += (high ? n - y : y) * env * gain;
        }
    }

    /// <summary>A sine whose pitch falls from <paramref name="from"/> to <paramref name="to"/> Hz: the thump of a blow.</summary>
    public static void Thump(float[] s, int rate, float at, float from, float to, float sweep, float decay, float gain)
    {
        int start = (int)(at * rate);
        float phase = 0f;
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)rate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 2000f);
            if (env < 1e-4f && t > 0.01f) break;
            float hz = to + (from - to) * MathF.Exp(-t * sweep);
            phase += Tau * hz / rate;
            s[i] += MathF.Sin(phase) * env * gain;
        }
    }
}
