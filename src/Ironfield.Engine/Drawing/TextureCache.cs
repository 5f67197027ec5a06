using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// Pictures on the graphics card, uploaded the first time something draws them and let go of when unused
/// assets are released (see <see cref="LoadedAssets{TAsset}"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Func<string, Texture2D?> _upload;
    private readonly LoadedAssets<Texture2D> _loaded;
    // Told once each, and never looked for again: they hold nothing on the card.
    private readonly HashSet<string> _missing = new();

    public TextureCache(Runtime runtime) : this(runtime, Upload, Raylib.UnloadTexture) { }

    internal TextureCache(Runtime runtime, Func<string, Texture2D?> upload, Action<Texture2D> unload)
    {
        _runtime = runtime;
        _upload = upload;
        _loaded = new LoadedAssets<Texture2D>(() => runtime.Clock.FrameCount, unload);
        runtime.Content.RegisterCache(_loaded);
    }

    /// <summary>Textures on the card now.</summary>
    internal int Count => _loaded.Count;

    /// <summary>A texture under content/textures for shapes, repeating and smoothed; null for plain colour.</summary>
    public Texture2D? Shape(string name)
    {
        if (name.Length == 0) return null;
        string path;
        try { path = _runtime.Content.PathOf("textures", name, ".png"); }
        catch (FileNotFoundException) { return Missing(name, name); }
        return Load(path, path, name, source: path);
    }

    public Texture2D? Of(Sprite sprite) => Load(sprite.FilePath, sprite.CacheKey, sprite.Name, source: sprite);

    private Texture2D? Load(string path, string key, string name, object source)
    {
        if (_loaded.TryUse(key, source, out var known)) return known;
        if (_missing.Contains(key)) return null;
        if (!File.Exists(path) || _upload(path) is not { } texture) return Missing(key, name);
        _loaded.Add(key, source, texture);
        return texture;
    }

    private static Texture2D? Upload(string path)
    {
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0) return null;
        Raylib.GenTextureMipmaps(ref texture);
        // Bilinear within the nearest mipmap level: trilinear costs a software renderer twice as much.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private Texture2D? Missing(string key, string name)
    {
        _runtime.Log.Write($"no picture \"{name}\"; drawing plain colour", LogLevel.Warning);
        _missing.Add(key);
        return null;
    }

    public void Dispose()
    {
        _runtime.Content.UnregisterCache(_loaded);
        _loaded.Clear();
    }
}
