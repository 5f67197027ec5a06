using Ironfield.Engine.Core;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Sound;

/// <summary>What scenery is made of, where its tag does not say (trees, crates, drums, rocks), for how a strike on it sounds and looks.</summary>
public sealed class SurfaceKind : Component
{
    public Surface Material = Surface.Stone;
}
