using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Ironfield.Engine.Core;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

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
    private readonly HashSet<int> _codepoints = new();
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

    public GlyphFont(Runtime runtime)
    {
        _runtime = runtime;
        _path = Path.Combine(runtime.Content.Root, "fonts", FileName);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var file in Directory.EnumerateFiles(runtime.Content.Root, "*.json", SearchOption.AllDirectories))
            AddAll(File.ReadAllText(file));
        Build();
    }

    public Font Font { get; private set; }
    public int GlyphCount => Font.GlyphCount;

    private void AddAll(string text)
    {
        // Printable ASCII is in from the start, and the content is mostly ASCII: only the rest goes through the set.
        var rest = text.AsSpan();
        for (int i = rest.IndexOfAnyExceptInRange('\0', '~'); i >= 0; i = rest.IndexOfAnyExceptInRange('\0', '~'))
        {
            rest = rest[i..];
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            _codepoints.Add(rune.Value);
            rest = rest[used..];
        }
    }

    private void Build()
    {
        if (!_fallback && Font.GlyphCount > 0) Raylib.UnloadFont(Font);
        // Measurements were taken with the old atlas, where a new character was still missing.
        _encoded.Clear();
        var points = _codepoints.Order().ToArray();
        bool present = File.Exists(_path);
        if (present && IsFontFile(_path))
        {
            var font = Raylib.LoadFontEx(_path, BaseSize, points, points.Length);
            // A file that still does not read as a font comes back as the built-in one, without a word.
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                font.Texture = Mipmapped(font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _stale = false;
                return;
            }
        }
        string problem = present ? "cannot be read as a font" : "is missing";
        ContentFaults.Of(_runtime).Report(
            $"{ContentFaults.Name(_runtime, _path)} {problem}; using the built-in font, which has Latin letters only (Japanese text shows as \"?\")");
        Font = Raylib.GetFontDefault();
        _fallback = true;
        _stale = false;
    }

    /// <summary>
    /// Whether the file starts as a TrueType or OpenType font whose table directory lies inside it. The font
    /// reader trusts those offsets and reads past the end of a file that only pretends, which can crash.
    /// </summary>
    private static bool IsFontFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        if (data.Length < 12) return false;
        var span = data.AsSpan();
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565 or 0x74797031)) return false; // 1.0, "OTTO", "true", "typ1"
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        if (tables == 0 || 12 + 16L * tables > data.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var record = span.Slice(12 + 16 * i, 16);
            long end = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (end > data.Length) return false;
        }
        return true;
    }

    // Software GL takes tens of milliseconds to make a texture's mipmaps; the image library takes a few.
    private static Texture2D Mipmapped(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageMipmaps(&image);
        Raylib.UnloadTexture(texture);
        var mipmapped = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return mipmapped;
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
        if (_stale && !_fallback) Build();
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
