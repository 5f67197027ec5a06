using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.AirSupport;

public class StrikeTests
{
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_strike_on_a_target_destroys_it_and_spends_one_saved_charge()
    {
        using var field = new StrikeField();
        var tower = field.Game.Find("Enemy_3")!;
        Assert.Equal(120, field.Charges);

        field.ArmByButton();
        field.Tap(field.PointOf(tower.Position));
        Assert.Equal(15, field.Live(StrikeField.MissileCopy).Count);
        field.Game.Host.RunSeconds(4.5);

        Assert.False(tower.Active);
        Assert.Equal(1, JsonTables.ReadInt(JsonTables.Parse(field.Game.Store.GetString("S1"))["Enemy_3"]));
        Assert.Equal(119, field.Charges);
        using (var reopened = PrefStore.Open(field.Game.StorePath))
            Assert.Equal(119, reopened.GetInt("Air_Support"));
        Assert.Contains("HITTTTTTTTTT", field.Game.Log);
        Assert.Empty(field.Live(StrikeField.MissileCopy));   // gone with their lifetime
    }

    [Theory]
    [InlineData(120, 119, 15)]
    [InlineData(1, 0, 15)]
    [InlineData(0, 0, 0)]     // no charge: the tap only ends targeting
    public void A_tap_while_targeting_spends_a_charge_if_there_is_one_and_puts_the_display_back(int before, int after, int missiles)
    {
        using var field = new StrikeField();
        field.Charges = before;
        field.ArmByButton();
        field.Game.Host.Run(3);
        Assert.True(field.HintLabel.ActiveSelf);
        Assert.True(field.Marker.ActiveSelf);
        Assert.Equal(90f, field.MainCamera.FieldOfView);
        Assert.True(field.Panel.LocalPosition.Y < -100f);   // slid down a frame's worth at a time

        field.Tap(Centre);

        Assert.Equal(after, field.Charges);
        Assert.Equal(missiles, field.Live(StrikeField.MissileCopy).Count);
        Assert.False(field.HintLabel.ActiveSelf);
        Assert.Equal(Vector3.Zero, field.Panel.LocalPosition);
        // Without a strike nothing hides the marker; after one, the marker time does.
        field.Game.Host.RunSeconds(Air_Support.MarkerTime + 0.1);
        Assert.Equal(missiles == 0, field.Marker.ActiveSelf);

        // Targeting is over: a later tap drops nothing.
        field.Game.Host.RunSeconds(Air_Support.MissileLifetime);
        field.Tap(Centre);
        Assert.Empty(field.Live(StrikeField.MissileCopy));
        Assert.Equal(after, field.Charges);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_control_arms_only_while_play_is_live(int flag, bool arms)
    {
        using var field = new StrikeField();
        GameHarness.Flags.Static_Controll_Flag = flag;
        field.Air.AirSu();
        field.Game.Host.Step();
        field.Tap(Centre);
        Assert.Equal(arms ? 119 : 120, field.Charges);
        Assert.Equal(arms ? 15 : 0, field.Live(StrikeField.MissileCopy).Count);
    }

    [Fact]
    public void The_control_pressed_while_play_is_held_ends_targeting()
    {
        using var field = new StrikeField();
        field.ArmByButton();
        GameHarness.Flags.Static_Controll_Flag = 0;
        field.Air.AirSu();
        field.Tap(Centre);
        Assert.Equal(120, field.Charges);
    }

    [Fact]
    public void The_click_that_arms_picks_no_point_and_a_tap_on_a_control_while_targeting_is_the_strike_tap()
    {
        using var field = new StrikeField();
        // The air-support button's centre, then the fire button's lower half while the panel starts to slide.
        field.Game.Script("3 tap 1162 458", "5 tap 1170 660");
        field.Game.Host.Run(2);
        Assert.Equal(120, field.Charges);
        Assert.Empty(field.Live(StrikeField.MissileCopy));
        Assert.Equal(90f, field.MainCamera.FieldOfView);   // armed by the click alone

        field.Game.Host.Run(3);
        Assert.Equal(119, field.Charges);
        Assert.Equal(15, field.Live(StrikeField.MissileCopy).Count);
        Assert.NotEmpty(field.Live("Shell(Clone)"));   // the control worked as well
        Assert.Equal(Vector3.Zero, field.Panel.LocalPosition);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(60, 680)]
    [InlineData(1220, 420)]
    public void The_strike_point_lies_on_the_ground_plane_at_the_hit_distance_along_the_view(float x, float y)
    {
        using var field = new StrikeField();
        var pointer = new Vector2(x, y);
        var screen = field.Runtime.Service<IScreen>();
        field.ArmByButton();
        var camera = field.MainCamera;
        var ray = screen.PointToRay(camera, pointer);
        var hit = field.Runtime.Physics.RaycastAll(ray.Origin, ray.Direction)[0];

        field.Tap(pointer);

        var strike = field.Marker.Position;
        Assert.Equal(0f, strike.Y);
        float underFinger = Flat(hit.Point - camera.Owner.Position).Length();
        float picked = Flat(strike - camera.Owner.Position).Length();
        if (x == 640 && y == 360) Assert.Equal(underFinger, picked, 0.05f);
        else Assert.True(picked > underFinger + 0.5f, $"{picked} should lie beyond {underFinger}");
        foreach (var m in field.Live(StrikeField.MissileCopy))
        {
            var at = m.Position;
            Assert.InRange(at.X - strike.X, -3.01f, 3.01f);
            Assert.InRange(at.Z - strike.Z, -3.01f, 3.01f);
            Assert.InRange(at.Y, 64f, 80.01f);   // fallen for at most a frame
        }
    }

    [Fact]
    public void A_tap_at_the_sky_strikes_the_previous_point_again()
    {
        using var field = new StrikeField();
        var ground = field.Game.Object("Tank").Position + new Vector3(4, 0, 12);
        field.ArmByButton();
        field.Tap(field.PointOf(ground));
        var first = field.Marker.Position;
        field.Game.Host.RunSeconds(Air_Support.MissileLifetime + 0.1);

        field.ArmByButton();
        field.Tap(new Vector2(640, 8));

        Assert.Equal(118, field.Charges);
        Assert.Equal(first, field.Marker.Position);
        Assert.All(field.Live(StrikeField.MissileCopy), m => Assert.InRange(Vector2.Distance(new(m.Position.X, m.Position.Z), new(first.X, first.Z)), 0f, 4.3f));
    }

    [Fact]
    public void The_first_of_two_marker_times_to_end_hides_the_marker()
    {
        using var field = new StrikeField();
        field.ArmByButton();
        field.Tap(Centre);
        field.Game.Host.RunSeconds(2);
        field.ArmByButton();
        field.Tap(Centre);
        field.Game.Host.RunSeconds(2.1);   // 4 s after the first strike, 2 s after the second
        Assert.False(field.Marker.ActiveSelf);
        Assert.Equal(118, field.Charges);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
