namespace Ironfield.Engine.Scenes;

/// <summary>
/// Device copies of content (textures on the graphics card, sounds on the audio device), by key. When unused
/// assets are released it lets go of each copy whose source no loaded scene holds and that nothing used in
/// this frame or the last: a shared capture is dropped once its sheet closes, a picture on screen stays.
/// </summary>
internal sealed class LoadedAssets<TAsset> : IReleasableCache
{
    private sealed class Entry(TAsset asset, object source, long usedIn)
    {
        public TAsset Asset { get; } = asset;
        public object Source { get; set; } = source;
        public long UsedIn { get; set; } = usedIn;
    }

    private readonly Dictionary<object, Entry> _byKey = new();
    private readonly Func<long> _frame;
    private readonly Action<TAsset> _unload;

    public LoadedAssets(Func<long> frame, Action<TAsset> unload)
    {
        _frame = frame;
        _unload = unload;
    }

    public int Count => _byKey.Count;

    /// <summary>The copy kept under <paramref name="key"/>, now marked as used for <paramref name="source"/>.</summary>
    public bool TryUse(object key, object source, out TAsset asset)
    {
        if (!_byKey.TryGetValue(key, out var entry))
        {
            asset = default!;
            return false;
        }
        // Content reloaded after a release is a new object for the same file: the newest one is what scenes hold.
        entry.Source = source;
        entry.UsedIn = _frame();
        asset = entry.Asset;
        return true;
    }

    public void Add(object key, object source, TAsset asset) => _byKey[key] = new Entry(asset, source, _frame());

    public void ReleaseUnused(IReadOnlySet<object> inUse)
    {
        long recent = _frame() - 1;
        foreach (var (key, entry) in _byKey)
        {
            if (entry.UsedIn >= recent || inUse.Contains(entry.Source)) continue;
            _unload(entry.Asset);
            _byKey.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var entry in _byKey.Values) _unload(entry.Asset);
        _byKey.Clear();
    }
}
