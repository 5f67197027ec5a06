using Ironfield.Engine.Core;

namespace Ironfield.Engine.Navigation;

/// <summary>The walkable grid of the loaded scenes and the paths planned on it.</summary>
public sealed class NavigationWorld
{
    private readonly Runtime _runtime;

    internal NavigationWorld(Runtime runtime) => _runtime = runtime;

    public Runtime Runtime => _runtime;
}
