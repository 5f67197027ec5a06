/*
 * Holds one flag for which of two cameras is live and writes both cameras from it on each key
 * press, so their enabled states stay opposite.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Cameras;

/// <summary>Switches between the main view and another with each press of C.</summary>
public sealed class CameraController : Behaviour
{
    /// <summary>
    /// Both cameras must be set before Started runs.
    /// </summary>
    public Camera? mainCamera;
    public Camera? subCamera;
    private bool mainCameraON = true;

    protected override void Started()
    {
        mainCamera!.Enabled = true;
        subCamera!.Enabled = false;
    }

    protected override void Step()
    {
        if (!Runtime.Input.WentDown(Key.C)) return;
        mainCameraON = !mainCameraON;
        mainCamera!.Enabled = mainCameraON;
        subCamera!.Enabled = !mainCameraON;
    }
}
