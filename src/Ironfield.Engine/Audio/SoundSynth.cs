namespace Ironfield.Engine.Audio;

/// <summary>
/// The game's sound effects, made from noise and tones when first named, so no recordings ship.
/// Each recipe is seeded: a clip sounds the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static readonly IReadOnlyList<string> Names = ["gun_shot", "shell_hit", "explosion", "pickup", "button_click"];

    public static SoundClip Make(string name) => name switch
    {
        "gun_shot" => Blast(name, seconds: 0.45f, seed: 1, thump: 70f, decay: 9f, crack: 0.8f),
        "shell_hit" => Blast(name, seconds: 0.3f, seed: 2, thump: 140f, decay: 14f, crack: 0.6f),
        "explosion" => Blast(name, seconds: 1.4f, seed: 3, thump: 45f, decay: 3.2f, crack: 0.35f),
        "pickup" => Chime(name),
        "button_click" => Click(name),
        _ => throw new FileNotFoundException($"no sound named \"{name}\" (known: {string.Join(", ", Names)})"),
    };

    // A low thump under filtered noise: the shape of every bang, from a shot to a blast.
    private static SoundClip Blast(string name, float seconds, int seed, float thump, float decay, float crack)
    {
        var random = new Random(seed);
        var s = new float[(int)(seconds * SampleRate)];
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += (noise - low) * 0.08f;
            band += (noise - band) * 0.5f;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 400f);
            float body = MathF.Sin(2f * MathF.PI * thump * t * (1f - 0.4f * t)) * MathF.Exp(-t * decay * 0.7f);
            float snap = band * MathF.Exp(-t * 40f) * crack;
            s[i] = MathF.Tanh((low * 2.2f + body * 0.8f + snap) * env * 1.6f) * 0.9f;
        }
        return new SoundClip(name, SampleRate, s);
    }

    private static SoundClip Chime(string name)
    {
        var s = new float[(int)(0.35f * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.1f ? 880f : 1318.5f;
            s[i] = MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 7f) * MathF.Min(1f, t * 300f) * 0.5f;
        }
        return new SoundClip(name, SampleRate, s);
    }

    private static SoundClip Click(string name)
    {
        var s = new float[(int)(0.05f * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(2f * MathF.PI * 1600f * t) * MathF.Exp(-t * 120f) * 0.45f;
        }
        return new SoundClip(name, SampleRate, s);
    }
}
