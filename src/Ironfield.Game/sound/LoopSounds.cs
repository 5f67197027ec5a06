using Ironfield.Engine.Audio;
using static Ironfield.Game.Sound.Dsp;

namespace Ironfield.Game.Sound;

/// <summary>
/// The sounds that run as long as something moves: every one is made to wrap round seamlessly (each tone
/// fits a whole number of cycles into the loop, and noise is filtered round the loop twice).
/// </summary>
internal static class LoopSounds
{
    public const int Rate = EffectSounds.Rate;

    private static SoundClip Loop(string name, float[] s, float peak, SoundRank rank) => new(name, Rate, Normalise(s, peak), rank);

    /// <summary>
    /// A diesel at idle, 32 firings a second with one cylinder a little weaker than the rest; played faster it
    /// revs. <paramref name="strain"/> 0 is the idle's round throb, 1 the harsh roar under load.
    /// </summary>
    public static SoundClip Engine(string name, int seed, float strain, SoundRank rank)
    {
        var random = new Random(seed);
        var s = new float[Rate];
        const int firing = 32;
        float[] phases = new float[48], amps = new float[48];
        for (int k = 0; k < phases.Length; k++)
        {
            phases[k] = (float)random.NextDouble() * Tau;
            float hz = firing * (k + 1);
            // Two humps in the spectrum: the block's body and, under strain, the exhaust's bark.
            float body = MathF.Exp(-MathF.Pow((hz - 70f) / 90f, 2f));
            float bark = MathF.Exp(-MathF.Pow((hz - 420f) / 260f, 2f)) * (0.25f + 0.6f * strain);
            amps[k] = body + bark + 0.08f / (k + 1);
        }
        var rattle = new float[Rate];
        for (int i = 0; i < Rate; i++) rattle[i] = Noise(random);
        BandPassLoop(rattle, 900f + 1400f * strain, 0.7f, Rate);
        for (int i = 0; i < Rate; i++)
        {
            float t = i / (float)Rate;
            float sum = 0f;
            for (int k = 0; k < phases.Length; k++) sum += amps[k] * MathF.Sin(Tau * firing * (k + 1) * t + phases[k]);
            // Firing pulses shape the rattle; a 16 Hz sway is the uneven cylinder.
            float pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(Tau * firing * t), 3f);
            float sway = 1f + 0.22f * MathF.Sin(Tau * 16f * t);
            s[i] = (sum * 0.5f + rattle[i] * pulse * (0.6f + 1.2f * strain)) * sway;
        }
        LowPassLoop(s, 2400f + 2500f * strain, Rate);
        return Loop(name, Saturate(s, 1.5f), 0.7f, rank);
    }

    /// <summary>Track links over the sprockets: ten uneven metal clacks a second and the grind beneath them.</summary>
    public static SoundClip Tracks(string name, int seed, SoundRank rank)
    {
        var random = new Random(seed);
        var s = new float[Rate * 2];
        var grind = new float[s.Length];
        for (int i = 0; i < grind.Length; i++) grind[i] = Noise(random);
        BandPassLoop(grind, 320f, 0.9f, Rate);
        for (int i = 0; i < s.Length; i++) s[i] = grind[i] * 0.35f * (1f + 0.3f * MathF.Sin(Tau * 5f * i / Rate));
        var clack = new float[(int)(0.06f * Rate)];
        const int clacks = 20;
        for (int k = 0; k < clacks; k++)
        {
            Array.Clear(clack);
            float loud = 0.6f + 0.4f * (float)random.NextDouble();
            Burst(clack, Rate, random, 0f, 4000f, 160f, 0.5f * loud, high: true);
            Ring(clack, Rate, 0f, 1100f + 120f * (float)random.NextDouble(), 70f, 0.35f * loud);
            Ring(clack, Rate, 0f, 1730f, 90f, 0.2f * loud);
            Ring(clack, Rate, 0f, 180f, 50f, 0.4f * loud);
            int at = k * s.Length / clacks + random.Next(-300, 300);
            AddWrapped(s, clack, at);
        }
        return Loop(name, s, 0.6f, rank);
    }

    /// <summary>The turret's electric traverse: a gear whine over a motor's hum.</summary>
    public static SoundClip Turret(string name, int seed)
    {
        var random = new Random(seed);
        var s = new float[Rate];
        var hiss = new float[Rate];
        for (int i = 0; i < Rate; i++) hiss[i] = Noise(random);
        BandPassLoop(hiss, 2200f, 0.8f, Rate);
        for (int i = 0; i < Rate; i++)
        {
            float t = i / (float)Rate;
            float whine = MathF.Sin(Tau * 380f * t) + 0.45f * MathF.Sin(Tau * 760f * t) + 0.15f * MathF.Sin(Tau * 1140f * t);
            float hum = MathF.Sin(Tau * 95f * t) * 0.5f;
            float flutter = 1f + 0.15f * MathF.Sin(Tau * 19f * t);
            s[i] = (whine * 0.35f * flutter) + hum * 0.4f + hiss[i] * 0.25f;
        }
        return Loop(name, s, 0.5f, SoundRank.Vital);
    }

    /// <summary>Wind over open ground: a dark rush that swells and falls in gusts over eight seconds.</summary>
    public static SoundClip Wind(string name, int seed)
    {
        var random = new Random(seed);
        var s = new float[Rate * 8];
        var high = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = Noise(random);
            high[i] = Noise(random);
        }
        LowPassLoop(s, 380f, Rate);
        BandPassLoop(high, 850f, 1.2f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float gust = 0.6f + 0.3f * MathF.Sin(Tau * t) + 0.15f * MathF.Sin(Tau * 3f * t + 1f);
            s[i] = (s[i] * 3f + high[i] * 0.5f * gust) * gust;
        }
        return Loop(name, s, 0.5f, SoundRank.Ambient);
    }

    /// <summary>A falling missile: a rocket's hiss under a whistle that wavers.</summary>
    public static SoundClip Whistle(string name, int seed)
    {
        var random = new Random(seed);
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++) s[i] = Noise(random);
        BandPassLoop(s, 2800f, 0.9f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = 1400f;
            // Seven wavers a second; the phase integrates the vibrato so the tone stays whole round the loop.
            float phase = Tau * hz * t - 20f / 7f * MathF.Cos(Tau * 7f * t);
            s[i] = s[i] * 0.6f + MathF.Sin(phase) * 0.4f;
        }
        return Loop(name, s, 0.5f, SoundRank.Common);
    }
}
