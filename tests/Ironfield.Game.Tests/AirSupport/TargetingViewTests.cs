using System.Numerics;

using Ironfield.Engine.Rendering;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.AirSupport;

public class TargetingViewTests
{
    [Theory]
    [MemberData(nameof(StageKeys.All), MemberType = typeof(StageKeys))]
    public void At_the_start_of_a_stage_the_wall_across_its_south_end_is_behind_the_targeting_view(string stage)
    {
        // The follow camera hangs 14 units behind the tank; the wide targeting view used to look down onto
        // the south wall from just behind it, a grey band over the bottom of the screen.
        using var field = new StrikeField(stage: stage);
        field.ArmByButton();
        var screen = field.Runtime.Service<IScreen>();
        var seen = new List<string>();
        for (float y = 0; y <= 720; y += 20)
            for (float x = 0; x <= 1280; x += 40)
            {
                var ray = screen.PointToRay(field.MainCamera, new Vector2(x, y));
                if (field.Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit)
                    && hit.Collider.Owner.Tag == "Wall" && hit.Collider.Owner.Name.EndsWith("_South", StringComparison.Ordinal))
                    seen.Add($"{hit.Collider.Owner.Name} at ({x}, {y})");
            }
        Assert.Empty(seen);
    }
}
