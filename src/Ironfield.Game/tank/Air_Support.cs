using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>
/// The air-support control: one press arms it, the next tap on the field picks the ground under the
/// pointer and, while a charge is left, spends it on a salvo of missiles dropped over that point.
/// A tap on an on-screen control or the hint stays the interface's, and one that finds no ground
/// (the sky) leaves targeting open.
/// </summary>
// Steps after the zoom control, which writes the main camera's view every frame: the targeting view wins
// while targeting lasts, and the zoom brings the usual view back afterwards.
[RunOrder(200)]
public sealed class Air_Support : Behaviour
{
    public const int MissilesPerStrike = 15;
    public const float Spread = 3f;
    public const float DropHeight = 60f;
    public const float MissileLifetime = 4.2f;
    public const float MarkerTime = 4f;
    public const float TargetingView = 90f;
    public const float PanelSlide = 50f;

    public SceneObject? AirSu_Mark;
    public SceneObject? Run_MissileLabel;
    private Camera? mainCamera;
    private Vector3 currentPosition;
    private bool Run_Missile;
    private double markerUntil;

    public bool Targeting => Run_Missile;

    public void AirSu()
    {
        if (Chara_Flag.Instance.Static_Controll_Flag == 1) Run_Missile = true;
        else if (Run_Missile) Cancel();
    }

    protected override void Started()
    {
        mainCamera = Camera.Main(Runtime);
        AirSu_Mark?.SetActive(false);
        Run_MissileLabel?.SetActive(false);
        Runtime.ReleaseUnusedAssets();
    }

    protected override void Step()
    {
        if (!Run_Missile) return;
        mainCamera!.FieldOfView = TargetingView;
        var panel = Find("Panel_1")!;
        var p = panel.Position;
        panel.Position = new Vector3(p.X, p.Y - PanelSlide, 0f);
        Run_MissileLabel?.SetActive(true);
        AirSu_Mark?.SetActive(true);

        if (!Runtime.Input.MouseButtonWentDown(0) && !IsTap()) return;
        // The hint and the controls are the interface's; a click that finds no ground picks nothing.
        if (UiInput.Of(Runtime).PointerOverControl) return;
        if (!PickStrikePoint(Runtime.Input.Pointer)) return;

        var prefs = Runtime.Prefs();
        int charges = prefs.GetInt("Air_Support");
        if (charges >= 1)
        {
            StartRoutine("Air_S_Mark");
            markerUntil = Runtime.Clock.Time + MarkerTime;
            prefs.SetInt("Air_Support", charges - 1);
            prefs.Save();
            DropSalvo();
            Runtime.ReleaseUnusedAssets();
        }

        EndTargeting();
    }

    // A tank taken out of play (the stage cleared) leaves no HUD stranded below the screen.
    protected override void Deactivated()
    {
        if (Run_Missile) Cancel();
    }

    /// <summary>Targeting left without a strike: the display goes back, and so does a marker no strike holds up.</summary>
    private void Cancel()
    {
        EndTargeting();
        if (Runtime.Clock.Time >= markerUntil) AirSu_Mark?.SetActive(false);
    }

    private void EndTargeting()
    {
        if (Find("Panel_1") is { } panel) panel.LocalPosition = Vector3.Zero;
        Run_Missile = false;
        Run_MissileLabel?.SetActive(false);
    }

    private bool IsTap()
    {
        var touches = Runtime.Input.Touches;
        return touches.Count > 0 && touches[0].Phase == TouchPhase.Began;
    }

    /// <summary>
    /// The ground below the surface under the pointer in the view shown: the ground itself, or the foot of
    /// the building clicked. False for a ray into the sky.
    /// </summary>
    private bool PickStrikePoint(Vector2 pointer)
    {
        var camera = Camera.Main(Runtime) ?? mainCamera!;
        var ray = Runtime.Service<IScreen>().PointToRay(camera, pointer);
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return false;
        currentPosition = new Vector3(hit.Point.X, 0f, hit.Point.Z);
        // The marker stands where the salvo will come down.
        if (AirSu_Mark is not null) AirSu_Mark.Position = currentPosition;
        return true;
    }

    private void DropSalvo()
    {
        var random = Runtime.Random;
        for (int i = 0; i < MissilesPerStrike; i++)
        {
            float ox = random.Range(-Spread, Spread);
            float oy = random.Range(5f, 20f);
            float oz = random.Range(-Spread, Spread);
            var missile = Runtime.Content.GetTemplate("missile");
            var at = new Vector3(currentPosition.X + ox, currentPosition.Y + oy + DropHeight, currentPosition.Z + oz);
            Destroy(Spawn(missile, at, Quaternion.Identity), MissileLifetime);
        }
    }

    private IEnumerator Air_S_Mark()
    {
        AirSu_Mark?.SetActive(true);
        yield return Wait.Seconds(MarkerTime);
        AirSu_Mark?.SetActive(false);
    }
}
