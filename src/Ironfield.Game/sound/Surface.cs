using Ironfield.Engine.Core;

namespace Ironfield.Game.Sound;

/// <summary>
/// What an object is made of, for the sound of a shell striking it. Scenery says so in its template; the
/// rest is known by its tag: tanks are metal, structures and walls stone, the ground ground.
/// </summary>
public sealed class Surface : Component
{
    public const string Ground = "ground";
    public const string Metal = "metal";
    public const string Stone = "stone";
    public const string Wood = "wood";

    public string Material = Stone;

    /// <summary>The material of <paramref name="o"/>: its own or its nearest ancestor's, else by its root's tag or name.</summary>
    public static string Of(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.Get<Surface>() is { } surface) return surface.Material;
        var root = o;
        while (root.Parent is not null) root = root.Parent;
        if (root.Name == "Plane") return Ground;
        return root.Tag switch
        {
            "Enemy" or "Enemy_Def" or "Player" or "Jirai" => Metal,
            _ => Stone,
        };
    }
}
