using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Sound effects made from noise and tones when content first names them, so no recordings ship. The
/// program gives each name its recipe, mostly one of the shapes here with its own figures; every shape
/// is seeded or pure, so a clip sounds the same on every run.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 22050;

    private readonly Dictionary<string, Func<string, SoundClip>> _recipes = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SoundClip>> _made = new(StringComparer.Ordinal);

    private SoundSynth() { }

    /// <summary>The runtime's synthesiser; the first call teaches the content library that sounds can be named.</summary>
    public static SoundSynth Of(Runtime runtime)
    {
        var synth = runtime.GetService<SoundSynth>();
        if (synth is null)
        {
            synth = new SoundSynth();
            runtime.SetService(synth);
            runtime.Content.RegisterKind(synth.Make);
        }
        return synth;
    }

    public IReadOnlyCollection<string> Names => _recipes.Keys;

    public SoundSynth Add(string name, Func<string, SoundClip> recipe)
    {
        _recipes[name] = recipe;
        return this;
    }

    /// <summary>
    /// The clip of the name, made once: a recipe gives the same samples every time, so a clip the content
    /// forgot is not made again when it is next named. Safe from any thread, so long clips can be made ahead.
    /// </summary>
    public SoundClip Make(string name)
    {
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new FileNotFoundException($"no sound named \"{name}\" (known: {string.Join(", ", _recipes.Keys)})");
        return _made.GetOrAdd(name, n => new Lazy<SoundClip>(() => recipe(n))).Value;
    }

    /// <summary>A low thump under filtered noise: the shape of every bang, from a shot to a blast.</summary>
    public static SoundClip Blast(string name, float seconds, int seed, float thump, float decay, float crack)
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

    /// <summary>Two bell notes, the second from <paramref name="stepAt"/> seconds on.</summary>
    public static SoundClip Chime(string name, float seconds, float first, float second, float stepAt)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < stepAt ? first : second;
            s[i] = MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 7f) * MathF.Min(1f, t * 300f) * 0.5f;
        }
        return new SoundClip(name, SampleRate, s);
    }

    /// <summary>A tone that dies at once: a tick or a click.</summary>
    public static SoundClip Click(string name, float seconds, float frequency)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(2f * MathF.PI * frequency * t) * MathF.Exp(-t * 120f) * 0.45f;
        }
        return new SoundClip(name, SampleRate, s);
    }
}
