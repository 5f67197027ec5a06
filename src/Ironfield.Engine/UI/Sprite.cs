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
    }

    public string Name { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Reads the picture's size from its PNG header; a missing or foreign file is refused.</summary>
    public static Sprite Load(ContentLibrary content, string name)
    {
        var path = content.PathOf("sprites", name, ".png");
        if (!File.Exists(path)) throw new FileNotFoundException($"no sprite named \"{name}\"", path);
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
