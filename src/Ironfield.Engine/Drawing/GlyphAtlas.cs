using System.Buffers.Binary;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// A font file rasterised for a set of characters: the glyphs and their atlas picture with its mipmaps, all in
/// memory and made without the graphics card, so on any thread. <see cref="ToFont"/> uploads it, on the window's thread.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    // The room the window library's own font loader leaves round each glyph.
    private const int Padding = 4;

    private readonly int _size;
    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly int _count;
    private Image _picture;
    private bool _given;

    private GlyphAtlas(int size, GlyphInfo* glyphs, Rectangle* recs, int count, Image picture)
    {
        _size = size;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _picture = picture;
    }

    /// <summary>The atlas of <paramref name="codepoints"/> at <paramref name="size"/> pixels; null and why not when the file gives none.</summary>
    public static (GlyphAtlas? Atlas, string? Problem) Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return (null, "is missing");
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, "cannot be read as a font"); }
        if (!IsFontFile(data)) return (null, "cannot be read as a font");

        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return (null, "cannot be read as a font");

        Rectangle* recs;
        var picture = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // As the library's loader leaves them: each glyph's own picture cut from the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(picture, recs[i]);
        }
        // Software GL takes tens of milliseconds to make a texture's mipmaps; the image library takes a few.
        Raylib.ImageMipmaps(&picture);
        return (new GlyphAtlas(size, glyphs, recs, codepoints.Length, picture), null);
    }

    /// <summary>
    /// Whether the file starts as a TrueType or OpenType font whose table directory lies inside it. The font
    /// reader trusts those offsets and reads past the end of a file that only pretends, which can crash.
    /// </summary>
    private static bool IsFontFile(byte[] data)
    {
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

    /// <summary>The font, its atlas on the graphics card; the glyphs are the font's from now on.</summary>
    public Font ToFont()
    {
        _given = true;
        var texture = Raylib.LoadTextureFromImage(_picture);
        Raylib.UnloadImage(_picture);
        return new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
    }

    /// <summary>Frees an atlas that never became a font.</summary>
    public void Dispose()
    {
        if (_given) return;
        _given = true;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_picture);
    }
}
