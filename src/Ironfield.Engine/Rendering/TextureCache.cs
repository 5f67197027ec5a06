using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

/// <summary>Pictures on the graphics card, uploaded the first time something draws them.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Texture2D?> _byPath = new();

    public TextureCache(Runtime runtime) => _runtime = runtime;

    /// <summary>A texture under content/textures for shapes, repeating and smoothed; null for plain colour.</summary>
    public Texture2D? Shape(string name)
    {
        if (name.Length == 0) return null;
        string path;
        try { path = _runtime.Content.PathOf("textures", name, ".png"); }
        catch (FileNotFoundException) { return Missing(name, name); }
        return Load(path, path, name, mipmaps: true);
    }

    public Texture2D? Of(Sprite sprite) => Load(sprite.FilePath, sprite.CacheKey, sprite.Name, mipmaps: true);

    private Texture2D? Load(string path, string key, string name, bool mipmaps)
    {
        if (_byPath.TryGetValue(key, out var known)) return known;
        if (!File.Exists(path)) return Missing(key, name);
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0) return Missing(key, name);
        if (mipmaps) Raylib.GenTextureMipmaps(ref texture);
        // Bilinear within the nearest mipmap level: trilinear costs a software renderer twice as much.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _byPath[key] = texture;
        return texture;
    }

    private Texture2D? Missing(string key, string name)
    {
        _runtime.Log.Write($"no picture \"{name}\"; drawing plain colour");
        _byPath[key] = null;
        return null;
    }

    public void Dispose()
    {
        foreach (var t in _byPath.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _byPath.Clear();
    }
}
