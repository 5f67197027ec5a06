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
    private readonly Dictionary<string, byte[]> _utf8 = new();
    private bool _stale;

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
        if (Font.GlyphCount > 0) Raylib.UnloadFont(Font);
        var points = _codepoints.Order().ToArray();
        if (!File.Exists(_path))
        {
            _runtime.Log.Write($"font {FileName} is missing from content/fonts; using the built-in font (Latin only)");
            Font = Raylib.GetFontDefault();
            return;
        }
        var font = Raylib.LoadFontEx(_path, BaseSize, points, points.Length);
        font.Texture = Mipmapped(font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
        _stale = false;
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
        if (_stale && Font.GlyphCount > 0 && File.Exists(_path)) Build();
    }

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 at, float size, Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(Font, (sbyte*)p, at, size, Spacing(size), color);
    }

    private static float Spacing(float size) => size * 0.02f;

    // Marshalling a string per call would allocate every frame; labels rarely change their text.
    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count > 4096) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        if (Font.GlyphCount > 0 && File.Exists(_path)) Raylib.UnloadFont(Font);
    }
}
