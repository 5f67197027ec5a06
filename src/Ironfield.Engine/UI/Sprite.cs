using Ironfield.Engine.Scenes;

namespace Ironfield.Engine.UI;

/// <summary>
/// A picture under content/sprites, named in content. Only its file and size are known here;
/// a window uploads the pixels when the picture is first drawn.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string path, int width, int height)
    {
        Name = name;
        FilePath = path;
        Width = width;
        Height = height;
        CacheKey = path;
    }

    public string Name { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>What a drawn copy is kept under: a rewritten capture must not show its old pixels.</summary>
    internal string CacheKey { get; private set; }

    /// <summary>Reads the picture's size from its PNG header; a missing or foreign file is refused.</summary>
    public static Sprite Load(ContentLibrary content, string name)
    {
        var path = content.PathOf("sprites", name, ".png");
        if (!File.Exists(path)) throw new FileNotFoundException($"no sprite named \"{name}\"", path);
        return Read(path, name);
    }

    /// <summary>A picture outside the content folder (a capture). Each call is a new picture, even for a file drawn before.</summary>
    public static Sprite FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no picture at {path}", path);
        var sprite = Read(path, Path.GetFileNameWithoutExtension(path));
        sprite.CacheKey = $"{path}|{File.GetLastWriteTimeUtc(path).Ticks}";
        return sprite;
    }

    private static Sprite Read(string path, string name)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
            if (f.Read(head) != head.Length) throw new FormatException($"sprite \"{name}\" is not a PNG file");
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature)) throw new FormatException($"sprite \"{name}\" is not a PNG file");
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return new Sprite(name, path, width, height);
    }

    public override string ToString() => Name;
}
