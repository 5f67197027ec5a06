using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>The canvases a runtime has on show, joined while their object is active, so neither drawing nor input walks the scene graph.</summary>
public sealed class UiWorld
{
    private readonly List<Canvas> _canvases = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static UiWorld Of(Runtime runtime) => runtime.Own(() => new UiWorld());

    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);
}
