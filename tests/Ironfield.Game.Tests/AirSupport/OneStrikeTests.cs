using System.Numerics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Tests.AirSupport;

/// <summary>A strike is a strong move, not the whole mission: none falls to one salvo called from the start line.</summary>
public sealed class OneStrikeTests
{
    // "S6" is left out: it asks for a hundred enemies, who come in waves.
    [Theory]
    [InlineData("S1")]
    [InlineData("S2")]
    [InlineData("S3")]
    [InlineData("S4")]
    [InlineData("S5")]
    [InlineData("S7")]
    public void One_strike_on_the_thickest_cluster_in_view_from_the_start_leaves_targets_standing(string stage)
    {
        using var field = new StrikeField(seed: 3, stage: stage);
        var screen = field.Runtime.Service<IScreen>().Size();
        var targets = field.Runtime.FindAll<DestructibleTarget>().Select(t => t.Owner)
            .Where(t => t.Path.StartsWith(stage + "/", StringComparison.Ordinal)).ToList();
        bool InView(Vector3 p) => field.PointOf(p) is var s && s.X > 0 && s.X < screen.X && s.Y > 0 && s.Y < screen.Y;
        // Where the most targets lie within the salvo's reach of one another.
        float reach = 2f * Air_Support.Spread + 3f;
        var aim = targets.Where(t => InView(t.Position))
            .MaxBy(t => targets.Count(o => Bearing.Flat(o.Position, t.Position) <= reach))!.Position;
        var hpBefore = targets.ToDictionary(t => t, t => t.Get<DestructibleTarget>()!.objectHP);

        field.ArmByButton();
        field.Tap(field.PointOf(aim));
        field.Game.Host.RunSeconds(6);

        Assert.True(targets.Any(t => t.Get<DestructibleTarget>()!.objectHP < hpBefore[t]), "the salvo came down where nothing stands");
        Assert.True(targets.Any(t => t.Active), $"{stage} fell to one strike");
        Assert.False(field.Runtime.Scenes.IsLoaded("Stage_Clear"));
    }
}
