/*
 * Exercises the tank's air support from arming to impact: the tap that picks a point, the
 * missiles, the saved charges and the display that targeting changes. Each test builds a
 * StrikeField, opens targeting by the HUD button, the F key or AirSu, and taps a window point. The
 * result is read from Charges, the live missile copies, the marker and Targeting. A field starts
 * with 120 charges, and a strike spends one and drops 15 missiles. Order matters: a tap strikes
 * only while targeting is open and only if it finds ground.
 */
using System.Numerics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.AirSupport;

public class StrikeTests
{
    /// <summary>
    /// The middle of the 1280 by 720 window; from the tank's start, a tap here finds ground.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_strike_on_a_target_destroys_it_and_spends_one_saved_charge()
    {
        using var field = new StrikeField();
        var tower = field.Game.Find("Enemy_3")!;
        // A tower as the template makes it; the training ground's own are sturdier than one strike.
        tower.Get<Ironfield.Game.Enemies.DestructibleTarget>()!.objectHP = 3;
        Assert.Equal(120, field.Charges);

        field.ArmByButton();
        field.Tap(field.PointOf(tower.Position));
        Assert.Equal(15, field.Live(StrikeField.MissileCopy).Count);
        // Long enough for the missiles to land and then reach the end of their lifetime; both the
        // destroyed tower and the empty list below depend on it.
        field.Game.Host.RunSeconds(4.5);

        Assert.False(tower.Active);
        // The stage's progress is a JSON table stored under the stage's name, where a destroyed
        // target reads 1.
        Assert.Equal(1, JsonTables.ReadInt(JsonTables.Parse(field.Game.Store.GetString("S1"))["Enemy_3"]));
        Assert.Equal(119, field.Charges);
        // A second store opened on the save shows that the spent charge was written out, not just
        // changed in memory.
        using (var reopened = field.Game.Saved())
            Assert.Equal(119, reopened.GetInt("Air_Support"));
        Assert.Contains("HITTTTTTTTTT", field.Game.Log);
        Assert.Empty(field.Live(StrikeField.MissileCopy));   // gone with their lifetime
    }

    /// <summary>
    /// The last charge still buys a full strike: 1 goes to 0 with 15 missiles. A count of 0 stays
    /// at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(120, 119, 15)]
    [InlineData(1, 0, 15)]
    [InlineData(0, 0, 0)]     // no charge: the tap only ends targeting
    public void A_tap_while_targeting_spends_a_charge_if_there_is_one_and_puts_the_display_back(int before, int after, int missiles)
    {
        using var field = new StrikeField();
        field.Charges = before;
        field.ArmByButton();
        // The panel slides a step per frame, so it needs these frames to pass the -100 checked
        // below.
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

    /// <summary>
    /// Of these flags only 1 opens targeting. With 0 or 2 the call to AirSu has no effect, so the
    /// tap drops nothing and all 120 charges remain.
    /// </summary>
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

    /// <summary>
    /// AirSu does more than arm: called with the flag at 0, it closes targeting that is already
    /// open, so the tap after it costs nothing.
    /// </summary>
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
    public void The_click_that_arms_picks_no_point_and_a_click_on_a_control_while_targeting_stays_the_controls()
    {
        using var field = new StrikeField();
        // The air-support button's centre, then the fire button's lower half while the panel starts to slide.
        field.Game.Script("3 tap 1162 458", "5 tap 1170 660");
        // Stops between the two scripted taps, so that the arming click is judged before the fire
        // click arrives.
        field.Game.Host.Run(2);
        Assert.Equal(120, field.Charges);
        Assert.Empty(field.Live(StrikeField.MissileCopy));
        Assert.Equal(90f, field.MainCamera.FieldOfView);   // armed by the click alone

        field.Game.Host.Run(3);
        Assert.NotEmpty(field.Live("Shell(Clone)"));   // the control worked
        Assert.Equal(120, field.Charges);
        Assert.Empty(field.Live(StrikeField.MissileCopy));
        Assert.True(field.Air.Targeting);

        // Targeting outlived the click on the fire button, so a tap on the field still strikes.
        field.Tap(Centre);
        Assert.Equal(119, field.Charges);
        Assert.Equal(15, field.Live(StrikeField.MissileCopy).Count);
    }

    [Fact]
    public void Closing_the_stage_list_by_its_button_while_targeting_spends_nothing_and_the_next_field_tap_strikes()
    {
        using var field = new StrikeField();
        // F opens targeting, then Tab opens the stage list over it.
        field.Game.Script("10 press f", "14 press tab");
        field.Game.Host.Run(14 + 70);   // the list's buttons show after a second
        var close = new Vector2(640, 638);
        // Proves that the point lies on the Close button; after a change of layout the test fails
        // here and not in a later, less clear check.
        Assert.Equal("Close", UiInput.Of(field.Runtime).HitTest(close)?.Object.Name);

        field.Tap(close);
        field.Game.Host.Step();
        Assert.DoesNotContain(field.Runtime.Scenes.Loaded, s => s.Name == "Stage_Select");
        // Closing the list sets the flag back to 1, so play is live again and the targeting left
        // open can take the next tap.
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
        Assert.Equal(120, field.Charges);
        Assert.True(field.Air.Targeting);

        field.Tap(Centre);
        Assert.Equal(119, field.Charges);
    }

    /// <summary>
    /// The text also picks the branch: the first string runs the key script, and the other switches
    /// the tank off.
    /// </summary>
    [Theory]
    [InlineData("the control under the stage list")]
    [InlineData("the tank taken out of play")]
    public void Every_way_out_of_targeting_puts_the_display_back(string way)
    {
        using var field = new StrikeField();
        if (way == "the control under the stage list")
        {
            // Armed, the stage list opened, the control pressed again under it, the list closed.
            field.Game.Script("20 press f", "100 press tab", "110 press f", "200 press escape");
            // Runs sixty frames past the Escape at 200, which leaves time for the list to close
            // and the display to settle.
            field.Game.Host.Run(260);
        }
        else
        {
            field.ArmByButton();
            field.Game.Host.Run(10);
            // Air_Support sits on the tank, so this takes the behaviour itself out of play while
            // its targeting is open.
            field.Game.Object("Tank").SetActive(false);
            field.Game.Host.Run(2);
        }
        Assert.False(field.Air.Targeting);
        Assert.Equal(Vector3.Zero, field.Panel.LocalPosition);
        Assert.False(field.HintLabel.ActiveSelf);
        Assert.False(field.Marker.ActiveSelf);
        Assert.Equal(120, field.Charges);
    }

    /// <summary>
    /// The first strike is still falling when targeting is opened again and then cancelled. The
    /// cancel must remove the hint but not the marker, which still shows where that strike will
    /// land.
    /// </summary>
    [Fact]
    public void A_cancel_leaves_the_marker_of_a_strike_still_coming_down()
    {
        using var field = new StrikeField();
        field.ArmByButton();
        field.Tap(Centre);
        field.ArmByButton();
        GameHarness.Flags.Static_Controll_Flag = 0;
        field.Air.AirSu();
        field.Game.Host.Step();
        Assert.True(field.Marker.ActiveSelf);
        Assert.False(field.HintLabel.ActiveSelf);
    }

    /// <summary>
    /// Three zooms times six ground points make 18 cases; the pairs are X and Z, and the test puts
    /// the height at 0.
    /// </summary>
    public static TheoryData<string, float, float> ZoomsAndPoints()
    {
        var data = new TheoryData<string, float, float>();
        // Ground beside, ahead of and behind the tank at its start, near the edges of the view and far off.
        foreach (var zoom in new[] { "in", "none", "out" })
            foreach (var (x, z) in new[] { (-15f, -6f), (15f, -2f), (-15f, 14f), (13f, 26f), (-5f, 42f), (1f, 54f) })
                data.Add(zoom, x, z);
        return data;
    }

    [Theory]
    [MemberData(nameof(ZoomsAndPoints))]
    public void The_strike_comes_down_on_the_ground_under_the_pointer_at_any_zoom(string zoom, float x, float z)
    {
        using var field = new StrikeField();
        // Held for five seconds, either zoom reaches its limit.
        if (zoom != "none") field.Game.Script($"1 down {(zoom == "in" ? "z" : "x")}");
        field.Game.Host.RunSeconds(5);
        field.ArmByButton();
        field.Game.Host.Run(20);   // the HUD has slid off the screen

        // The pointer where the last drawn frame showed that ground.
        var camera = field.MainCamera;
        // The camera already has the targeting view, so the ground can be projected directly,
        // without the change of view that PointOf makes.
        Assert.Equal(Air_Support.TargetingView, camera.FieldOfView);
        var ground = new Vector3(x, 0f, z);
        var shown = camera.WorldToScreenPoint(ground, field.Runtime.Service<IScreen>().Size());
        var pointer = new Vector2(shown.X, shown.Y);
        // A point outside the window could not be clicked, so a badly chosen case fails here and
        // not at the strike.
        Assert.InRange(pointer.X, 0f, 1280f);
        Assert.InRange(pointer.Y, 0f, 720f);
        // The pointer's ray must meet the flat ground. If it met an obstacle, the strike would
        // land there and the distance check below would mean nothing.
        var ray = field.Runtime.Service<IScreen>().PointToRay(camera, pointer);
        Assert.True(field.Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit));
        Assert.Equal("Plane", hit.Collider.Owner.Name);

        field.Tap(pointer);

        var strike = field.Marker.Position;
        Assert.Equal(0f, strike.Y);
        Assert.True(Vector3.Distance(ground, strike) < 0.05f, $"{strike} should be {ground} (pointer {pointer})");
        foreach (var m in field.Live(StrikeField.MissileCopy))
        {
            var at = m.Position;
            // Missiles start within 3 units of the marker along X and along Z; the extra 0.01
            // allows for rounding.
            Assert.InRange(at.X - strike.X, -3.01f, 3.01f);
            Assert.InRange(at.Z - strike.Z, -3.01f, 3.01f);
            Assert.InRange(at.Y, 64f, 80.01f);   // fallen for at most a frame
        }
    }

    [Fact]
    public void A_click_on_a_bunker_brings_the_strike_down_on_the_bunker_not_the_base_behind_it()
    {
        using var field = new StrikeField(stage: "S2");
        var bunker = field.Game.Find("Enemy_3")!;
        field.ArmByButton();
        // Aims at the bunker's body, 1.6 units above its position. A ray that passed the body by
        // would meet something farther back, and the strike would miss the 1.8 units allowed
        // below.
        field.Tap(field.PointOf(bunker.Position + new Vector3(0, 1.6f, 0)));
        var strike = field.Marker.Position;
        Assert.InRange(Vector2.Distance(new(strike.X, strike.Z), new(bunker.Position.X, bunker.Position.Z)), 0f, 1.8f);
    }

    /// <summary>
    /// Such a click does not count as an attempt: the charge, the hint and targeting all stay, so
    /// the second tap below strikes without arming again.
    /// </summary>
    [Theory]
    [InlineData(640f, 8f)]    // the sky above the hint
    [InlineData(640f, 50f)]   // the hint itself
    public void A_click_that_finds_no_ground_spends_nothing_and_targeting_stays_open(float x, float y)
    {
        using var field = new StrikeField();
        field.ArmByButton();
        field.Tap(new Vector2(x, y));

        Assert.Equal(120, field.Charges);
        Assert.Empty(field.Live(StrikeField.MissileCopy));
        Assert.True(field.Air.Targeting);
        Assert.True(field.HintLabel.ActiveSelf);

        var ground = field.Game.Object("Tank").Position + new Vector3(4, 0, 12);
        field.Tap(field.PointOf(ground));
        Assert.Equal(119, field.Charges);
        Assert.False(field.Air.Targeting);
        // Height is left out and only X and Z are compared, with half a unit of tolerance.
        Assert.InRange(Vector2.Distance(new(field.Marker.Position.X, field.Marker.Position.Z), new(ground.X, ground.Z)), 0f, 0.5f);
    }

    [Fact]
    public void In_the_gunners_view_the_strike_lands_under_the_cursor_in_that_view()
    {
        using var field = new StrikeField();
        // C makes GunnerCamera the main camera. The key is down for one step and then released, so
        // it acts as a single press.
        field.Runtime.Input.Press(Ironfield.Engine.Input.Key.C);
        field.Game.Host.Step();
        field.Runtime.Input.Release(Ironfield.Engine.Input.Key.C);
        var gunner = Ironfield.Engine.Rendering.Camera.Main(field.Runtime)!;
        Assert.Equal("GunnerCamera", gunner.Owner.Name);

        field.ArmByButton();
        var tank = field.Game.Object("Tank").Position;
        var ahead = tank + new Vector3(0.5f, 0f, 10f);
        // Projected after arming, because targeting changes the field of view; a point worked out
        // earlier would no longer lie over this ground.
        var p = gunner.WorldToScreenPoint(ahead, field.Runtime.Service<IScreen>().Size());
        field.Tap(new Vector2(p.X, p.Y));

        var strike = field.Marker.Position;
        Assert.InRange(Vector2.Distance(new(strike.X, strike.Z), new(ahead.X, ahead.Z)), 0f, 0.5f);
        Assert.Equal(119, field.Charges);
    }

    /// <summary>
    /// Each strike runs its own marker time, and a second strike does not extend the first. With
    /// strikes at 0 s and 2 s, the first time has ended by 4.1 s and hides the marker while the
    /// second is still running.
    /// </summary>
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
        // Both taps struck: 120 less 2 is 118.
        Assert.Equal(118, field.Charges);
    }
}
