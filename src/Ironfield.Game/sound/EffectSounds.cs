using Ironfield.Engine.Audio;
using Ironfield.Game.Tank;
using static Ironfield.Game.Sound.Dsp;

namespace Ironfield.Game.Sound;

/// <summary>The one-off sounds of the field and the menus, each made from noise and tones with its own seed.</summary>
internal static class EffectSounds
{
    public const int Rate = 44100;

    private static SoundClip Clip(string name, float[] s, float peak, SoundRank rank = SoundRank.Vital) =>
        new(name, Rate, Edges(Normalise(s, peak), Rate), rank);

    private static float[] Seconds(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>The main gun: a sharp crack, a deep boom, and its echo rolling back off the field.</summary>
    public static SoundClip GunReport(string name, int seed, float boom)
    {
        var random = new Random(seed);
        var s = Seconds(1.9f);
        Burst(s, Rate, random, 0f, 9000f, 70f, 0.9f, high: true);
        Thump(s, Rate, 0f, boom * 2.4f, boom, 30f, 7f, 1.0f);
        Burst(s, Rate, random, 0f, 900f, 9f, 1.1f);
        Burst(s, Rate, random, 0.01f, 220f, 3.2f, 0.9f);
        // The field answers: a few softer, darker returns.
        float[] at = [0.17f, 0.36f, 0.62f];
        float[] gain = [0.35f, 0.22f, 0.12f];
        for (int k = 0; k < at.Length; k++) Burst(s, Rate, random, at[k], 500f - 120f * k, 7f, gain[k]);
        return Clip(name, Saturate(s, 1.4f), 0.37f);
    }

    /// <summary>A shell striking: how it sounds depends on what it struck.</summary>
    public static SoundClip Impact(string name, Surface surface, int seed)
    {
        var random = new Random(seed);
        float[] s;
        switch (surface)
        {
            case Surface.Metal:
                s = Seconds(1.1f);
                Burst(s, Rate, random, 0f, 7000f, 60f, 0.7f, high: true);
                float[] partials = [523f, 1231f, 1907f, 2873f, 4111f];
                for (int k = 0; k < partials.Length; k++) Ring(s, Rate, 0f, partials[k], 6f + 5f * k, 0.5f / (1 + 0.4f * k));
                Thump(s, Rate, 0f, 220f, 90f, 40f, 16f, 0.6f);
                break;
            case Surface.Wood:
                s = Seconds(0.7f);
                float[] knocks = [236f, 587f, 1043f];
                for (int k = 0; k < knocks.Length; k++) Ring(s, Rate, 0f, knocks[k], 28f + 10f * k, 0.6f / (1 + k));
                Burst(s, Rate, random, 0f, 2600f, 30f, 0.6f, high: true);
                Crackle(s, random, 0.02f, 0.35f, 14, 1800f, 0.3f);
                break;
            case Surface.Ground:
                s = Seconds(0.9f);
                Thump(s, Rate, 0f, 120f, 42f, 25f, 14f, 1.0f);
                Burst(s, Rate, random, 0f, 1300f, 9f, 0.7f);
                Crackle(s, random, 0.05f, 0.5f, 22, 3000f, 0.15f);
                break;
            default:
                s = Seconds(0.9f);
                Burst(s, Rate, random, 0f, 5000f, 45f, 0.8f, high: true);
                Thump(s, Rate, 0f, 260f, 120f, 35f, 20f, 0.7f);
                Burst(s, Rate, random, 0f, 700f, 12f, 0.5f);
                Crackle(s, random, 0.06f, 0.6f, 26, 2500f, 0.25f);
                break;
        }
        return Clip(name, Saturate(s, 1.2f), 0.36f);
    }

    /// <summary>A blast: crack, boom, a roar that darkens, debris falling, and a rumble that lasts as long as the blast is big.</summary>
    public static SoundClip Explosion(string name, int seed, float size)
    {
        var random = new Random(seed);
        var s = Seconds(0.9f + 1.4f * size);
        Burst(s, Rate, random, 0f, 8000f, 50f, 0.6f, high: true);
        Thump(s, Rate, 0f, 90f, 30f + 10f * (1f - size), 8f, 4.5f / (0.5f + size), 1.2f);
        Roar(s, random, 3.5f / (0.4f + size), 1.1f);
        Burst(s, Rate, random, 0.02f, 140f, 1.6f / (0.3f + size), 0.9f * size + 0.3f);
        Crackle(s, random, 0.15f, 0.5f + size, (int)(20 + 30 * size), 2200f, 0.2f);
        return Clip(name, Saturate(s, 1.8f), 0.4f, SoundRank.Common);
    }

    /// <summary>A bright three-note chime: something good was picked up.</summary>
    public static SoundClip Pickup(string name)
    {
        var s = Seconds(0.75f);
        float[] notes = [880f, 1108.7f, 1318.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            Ring(s, Rate, 0.07f * k, notes[k], 6f, 0.5f);
            Ring(s, Rate, 0.07f * k, notes[k] * 2.76f, 14f, 0.12f);
        }
        return Clip(name, s, 0.6f);
    }

    /// <summary>The warning of a tank near its end: two falling beeps.</summary>
    public static SoundClip Warning(string name)
    {
        var s = Seconds(0.42f);
        Beep(s, 0f, 0.12f, 988f);
        Beep(s, 0.18f, 0.12f, 740f);
        LowPassLoop(s, 3500f, Rate);
        return Clip(name, s, 0.5f);
    }

    /// <summary>The menus: a tick for moving, a rising pair for choosing, a falling pair for going back.</summary>
    public static SoundClip Menu(string name, float first, float second)
    {
        var s = Seconds(second > 0f ? 0.16f : 0.05f);
        Ring(s, Rate, 0f, first, second > 0f ? 30f : 90f, 0.5f);
        if (second > 0f) Ring(s, Rate, 0.055f, second, 28f, 0.5f);
        return Clip(name, s, second > 0f ? 0.45f : 0.3f);
    }

    private static void Beep(float[] s, float at, float length, float hz)
    {
        int start = (int)(at * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, MathF.Min(i, n - i) / (0.006f * Rate));
            float x = MathF.Sin(Tau * hz * t) + 0.3f * MathF.Sin(Tau * 3f * hz * t);
            s[start + i] += x * env * 0.6f;
        }
    }

    // Noise whose colour falls from bright to dark as it dies: the roar of a fireball.
    private static void Roar(float[] s, Random random, float decay, float gain)
    {
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 300f);
            float hz = 250f + 2500f * MathF.Exp(-t * 5f);
            y += (Noise(random) - y) * LowPass(hz, Rate);
            s[i] += y * env * gain * 2f;
        }
    }

    // Small clicks scattered over a stretch: grit, splinters, debris.
    private static void Crackle(float[] s, Random random, float from, float to, int count, float hz, float gain)
    {
        for (int k = 0; k < count; k++)
        {
            float at = from + (float)random.NextDouble() * (to - from);
            float fade = 1f - (at - from) / (to - from + 1e-3f);
            Burst(s, Rate, random, at, hz, 180f, gain * (0.4f + 0.6f * (float)random.NextDouble()) * fade, high: true);
        }
    }
}
