using System.Runtime.CompilerServices;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Services;

/// <summary>A renderer's own copy of its look; once destroyed it is gone for good.</summary>
public sealed class SurfaceMaterial
{
    internal SurfaceMaterial(Rgba color, string texture)
    {
        Color = color;
        Texture = texture;
    }

    public Rgba Color { get; }
    public string Texture { get; }
    public bool IsDestroyed { get; private set; }

    public void DestroyNow() => IsDestroyed = true;
}

/// <summary>
/// The materials of shape renderers, for code that manages them by hand: a renderer's list is made
/// for it the first time it is read, and is the same list from then on.
/// </summary>
public static class SurfaceMaterials
{
    private static readonly ConditionalWeakTable<ShapeRenderer, IReadOnlyList<SurfaceMaterial>> Lists = new();

    public static IReadOnlyList<SurfaceMaterial> Of(ShapeRenderer renderer) =>
        Lists.GetValue(renderer, r => [new SurfaceMaterial(r.Color, r.Texture)]);
}
