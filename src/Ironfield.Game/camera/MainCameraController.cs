/*
 * Zoom methods only raise or lower two flags; Step turns them into a running offset, added to the
 * field of view the camera had at the start.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Cameras;

/// <summary>Zooms its camera by the field of view while a zoom control is held, 0.3 degrees a frame, kept between 35 and 100.</summary>
public sealed class MainCameraController : Behaviour
{
    private const float Narrowest = 35f;
    private const float Widest = 100f;
    private const float StepDegrees = 0.3f;

    private Camera? cam;
    /// <summary>
    /// Degrees added to the starting view, negative to narrow it: a view of 60 with -10 here shows
    /// 50.
    /// </summary>
    private float zoom;
    private float view;
    private bool Zoom_up_true;
    private bool Zoom_down_true;

    public float Zoom => zoom;

    public void Zoom_Up() => Zoom_up_true = true;
    public void Zoom_Up2() => Zoom_up_true = false;
    public void Zoom_Down() => Zoom_down_true = true;
    public void Zoom_Down2() => Zoom_down_true = false;

    protected override void Started()
    {
        cam = Self.Get<Camera>()!;
        view = cam.FieldOfView;
    }

    protected override void Step()
    {
        var c = cam!;
        c.FieldOfView = view + zoom;
        if (c.FieldOfView < Narrowest) c.FieldOfView = Narrowest;
        if (c.FieldOfView > Widest) c.FieldOfView = Widest;
        // Runs after the camera is written, so a change shows a frame later; with both controls
        // held the steps cancel out.
        if (Zoom_up_true) zoom -= StepDegrees;
        if (Zoom_down_true) zoom += StepDegrees;
    }
}
