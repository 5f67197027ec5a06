/*
 * Turns a sun through 360 degrees and checks the sky lighting that SkyLighting.Of derives from it.
 * OneTurn samples the light once per degree, and the tests read that list for limits at each
 * angle, for the two extremes, and for jumps between neighbours. GroundBrightness reduces a sample
 * to one number, so day and night can be compared.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class SkyLightingTests
{
    private static readonly Rgba DaySky = new(0.62f, 0.74f, 0.86f);

    // The light of the battlefield turned through a whole day, one degree at a time, as its turning behaviour does.
    private static List<(float Pitch, SkyLighting Light)> OneTurn()
    {
        using var runtime = new Runtime();
        var sun = runtime.CreateObject("Sun");
        var light = sun.Add<Light>();
        var turn = new List<(float, SkyLighting)>();
        for (int pitch = 0; pitch < 360; pitch++)
        {
            sun.LocalEuler = new Vector3(pitch, -30f, 0f);
            turn.Add((pitch, SkyLighting.Of(light, sun.Forward, DaySky)));
        }
        return turn;
    }

    /// <summary>
    /// Light on level ground: ambient plus the colour scaled by how steeply it falls, then weighted
    /// into a luminance. At noon Direction.Y is -1, so the colour counts in full: 0.299 + 0.587 ×
    /// 0.96 + 0.114 × 0.88 ≈ 0.96, before ambient.
    /// </summary>
    private static float GroundBrightness(SkyLighting l) =>
        Vector3.Dot(l.Ambient + l.Color * MathF.Max(0f, -l.Direction.Y), new Vector3(0.299f, 0.587f, 0.114f));

    [Fact]
    public void The_ground_stays_lit_from_above_at_every_angle_of_the_turn()
    {
        foreach (var (pitch, light) in OneTurn())
        {
            // A Y of -0.45 means about 27 degrees below the horizontal. This must hold even while
            // the sun object itself points upwards.
            Assert.True(light.Direction.Y < -0.45f, $"at {pitch}° the light comes from {light.Direction}");
            Assert.True(GroundBrightness(light) > 0.7f, $"at {pitch}° the ground gets {GroundBrightness(light)}");
        }
    }

    [Fact]
    public void Noon_is_the_sun_itself_and_midnight_a_night_sky()
    {
        var turn = OneTurn();
        var noon = turn[90].Light;
        Assert.Equal(DaySky, noon.Sky);
        Assert.True(Vector3.Distance(noon.Direction, -Vector3.UnitY) < 1e-3f);
        Assert.True(Vector3.Distance(noon.Color, new Vector3(1f, 0.96f, 0.88f)) < 1e-3f);

        var midnight = turn[270].Light;
        Assert.Equal(new Light().NightSky, midnight.Sky);
        Assert.True(midnight.Sky.B > midnight.Sky.R && midnight.Sky.B > 0.3f, "a night sky is blue, not black");
        Assert.True(GroundBrightness(midnight) < GroundBrightness(noon));
    }

    [Fact]
    public void Dusk_and_dawn_change_the_light_gradually()
    {
        var turn = OneTurn();
        for (int i = 0; i < turn.Count; i++)
        {
            // The modulo pairs 359° with 0°, so the seam of the turn is checked too.
            var (a, b) = (turn[i].Light, turn[(i + 1) % turn.Count].Light);
            // One degree swings a unit vector by about 0.0175, so 0.05 leaves room for a somewhat
            // faster blend but not for a flip.
            Assert.True(Vector3.Distance(a.Direction, b.Direction) < 0.05f, $"the light jumps after {turn[i].Pitch}°");
            Assert.True(MathF.Abs(GroundBrightness(a) - GroundBrightness(b)) < 0.03f, $"the brightness jumps after {turn[i].Pitch}°");
        }
    }
}
