using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>
/// The crosshair: a mark on the screen canvas over the point where a shell fired now would end (see
/// <see cref="GunSight"/>), in the view shown. It locks (red brackets) while that point is on a standing
/// target. It sits top-left anchored on the canvas root and hides while that point is behind the view or
/// the gun is out of play.
/// </summary>
public sealed class Crosshair : Behaviour
{
    /// <summary>The gun, by path, found when the crosshair starts.</summary>
    public string gun = "Tank/Turret/Gun/Muzzle";
    public SceneObject? mark;
    /// <summary>Shown while the aim is on open ground or scenery.</summary>
    public SceneObject? open;
    /// <summary>Shown while the aim is on a target.</summary>
    public SceneObject? locked;

    private GunSight? _sight;

    public Vector3 AimPoint => Aim.Point;
    public Aim Aim { get; private set; }

    protected override void Started()
    {
        if (Find(gun)?.Get<ShellShot>() is { } shot) _sight = new GunSight(shot);
    }

    // After every step: the turret has turned and the camera has followed.
    protected override void AfterStep()
    {
        var canvas = Self.Parent?.Get<Canvas>();
        if (_sight is null || !_sight.Gun.Active || canvas is null || Camera.Main(Runtime) is not { } camera)
        {
            mark?.SetActive(false);
            return;
        }
        Aim = _sight.Take();
        open?.SetActive(!Aim.OnTarget);
        locked?.SetActive(Aim.OnTarget);
        var screen = Runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);
        var p = camera.WorldToScreenPoint(Aim.Point, screen);
        bool shown = p.Z > camera.Near && float.IsFinite(p.X) && float.IsFinite(p.Y);
        mark?.SetActive(shown);
        if (!shown) return;
        float scale = canvas.ScaleFor(screen.X, screen.Y);
        var at = new Vector3(p.X / scale, -p.Y / scale, 0f);
        if (Self.LocalPosition != at) Self.LocalPosition = at;
    }
}
