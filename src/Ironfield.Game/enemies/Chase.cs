using Ironfield.Engine.Core;

namespace Ironfield.Game.Enemies;

/// <summary>An enemy tank's pursuit of the player's tank.</summary>
public sealed class Chase : Pursuit<Chase>
{
    protected override string QuarryName => "Tank";

    protected override void Reacted(SceneObject quarry) => Log("反応：" + quarry);

    protected override void PatrolPointNear(SceneObject quarry) => Log("無反応：" + quarry);
}
