using System.Numerics;
using System.Text;
using Ironfield.Engine.Core;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// The game's font, rasterised for just the characters its texts use: those of every content file at
/// start, and any new one a label shows later (the atlas is then rebuilt once, before the next frame).
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    public const string FileName = "Mplus1-Bold.otf";
    private const int BaseSize = 64;

    private readonly Runtime _runtime;
    private readonly string _path;
    private readonly HashSet<int> _codepoints;
    private readonly HashSet<string> _checked = new();
    private readonly Dictionary<string, Encoded> _encoded = new();

    /// <summary>A text as the library takes it, and its size when last measured.</summary>
    private sealed class Encoded(byte[] utf8)
    {
        public readonly byte[] Utf8 = utf8;
        public float MeasuredAt = -1f;
        public Vector2 Measured;
    }
    private bool _stale;
    private bool _fallback;

    /// <summary>The content's characters and their atlas, prepared off the window's thread.</summary>
    public sealed record Prepared(HashSet<int> Codepoints, GlyphAtlas? Atlas, string? Problem);

    /// <summary>
    /// Starts finding the characters of every content file and rasterising them on a worker thread: none of
    /// it needs the window, which can open meanwhile.
    /// </summary>
    public static Task<Prepared> Prepare(string root) =>
        Task.Run(() =>
        {
            var codepoints = new HashSet<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
                AddAll(codepoints, File.ReadAllText(file));
            var (atlas, problem) = GlyphAtlas.Rasterise(FontPath(root), BaseSize, codepoints.Order().ToArray());
            return new Prepared(codepoints, atlas, problem);
        });

    /// <summary>Frees what <see cref="Prepare"/> made when no font was made of it.</summary>
    public static void Discard(Task<Prepared> prepared)
    {
        try
        {
            // Left running past this, it frees nothing: the process is on its way out.
            if (!prepared.Wait(TimeSpan.FromSeconds(10))) return;
        }
        catch (AggregateException) { return; } // it failed before it made anything
#pragma warning disable RS0030 // complete by now
        prepared.Result.Atlas?.Dispose();
#pragma warning restore RS0030
    }

    public GlyphFont(Runtime runtime, Task<Prepared> prepared)
    {
        _runtime = runtime;
        _path = FontPath(runtime.Content.Root);
        var (codepoints, atlas, problem) = prepared.GetAwaiter().GetResult();
        _codepoints = codepoints;
        Use(atlas, problem);
    }

    private static string FontPath(string root) => Path.Combine(root, "fonts", FileName);

    public Font Font { get; private set; }
    public int GlyphCount => Font.GlyphCount;

    private static void AddAll(HashSet<int> codepoints, string text)
    {
        // Printable ASCII is in from the start, and the content is mostly ASCII: only the rest goes through the set.
        var rest = text.AsSpan();
        for (int i = rest.IndexOfAnyExceptInRange('\0', '~'); i >= 0; i = rest.IndexOfAnyExceptInRange('\0', '~'))
        {
            rest = rest[i..];
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            codepoints.Add(rune.Value);
            rest = rest[used..];
        }
    }

    private void Use(GlyphAtlas? atlas, string? problem)
    {
        if (!_fallback && Font.GlyphCount > 0) Raylib.UnloadFont(Font);
        _stale = false;
        // Measurements were taken with the old atlas, where a new character was still missing.
        _encoded.Clear();
        if (atlas is not null)
        {
            Font = atlas.ToFont();
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
            return;
        }
        ContentFaults.Of(_runtime).Report(
            $"{ContentFaults.Name(_runtime, _path)} {problem}; using the built-in font, which has Latin letters only (Japanese text shows as \"?\")");
        Font = Raylib.GetFontDefault();
        _fallback = true;
    }

    /// <summary>Notes any character of <paramref name="text"/> the atlas lacks; it is added by <see cref="Refresh"/>.</summary>
    public void Require(string text)
    {
        if (_checked.Contains(text)) return;
        if (_checked.Count > 4096) _checked.Clear();
        _checked.Add(text);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _stale = true;
    }

    /// <summary>Between frames: rebuild if a label asked for new characters.</summary>
    public void Refresh()
    {
        if (!_stale || _fallback) return;
        var (atlas, problem) = GlyphAtlas.Rasterise(_path, BaseSize, _codepoints.Order().ToArray());
        Use(atlas, problem);
    }

    // Labels are measured every frame and mostly show the same text at the same size.
    public Vector2 Measure(string text, float size)
    {
        var e = Encode(text);
        if (e.MeasuredAt != size)
        {
            fixed (byte* p = e.Utf8) e.Measured = Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
            e.MeasuredAt = size;
        }
        return e.Measured;
    }

    public void Draw(UiPen pen, string text, Vector2 at, float size, Color color)
    {
        pen.Text(Font, Encode(text).Utf8, at, size, Spacing(size), color);
    }

    private static float Spacing(float size) => size * 0.02f;

    // Marshalling a string per call would allocate every frame; labels rarely change their text.
    private Encoded Encode(string text)
    {
        if (_encoded.TryGetValue(text, out var known)) return known;
        if (_encoded.Count > 4096) _encoded.Clear();
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return _encoded[text] = new Encoded(bytes);
    }

    public void Dispose()
    {
        if (!_fallback && Font.GlyphCount > 0) Raylib.UnloadFont(Font);
    }
}
