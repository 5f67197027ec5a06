using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Sounds made from noise and tones when content first names them, so no recordings ship. The program
/// gives each name its recipe; recipes are seeded or pure, so a clip sounds the same on every run.
/// </summary>
public sealed class SoundSynth
{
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
}
