using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>
/// The mouse lays the turret: while the cursor's point on the field lies to one side of the gun's line,
/// this holds the turret's turn control for that side, so the turret swings at the buttons' own speed.
/// Moving the mouse takes the aim up; the player's own turret keys or buttons put it down again until
/// the mouse moves once more, so the cursor never fights a player who aims by keys.
/// </summary>
public sealed class MouseAim : Behaviour
{
    /// <summary>A cursor this close to the turret names no direction.</summary>
    public const float NearestAim = 1.5f;

    public Button? turretLeft;
    public Button? turretRight;

    private TankCylindr? _turret;
    private Vector2 _lastPointer;
    private bool _engaged;
    private int _holding;   // -1 left, +1 right, 0 neither

    protected override void Started()
    {
        _lastPointer = Runtime.Input.Pointer;
        _turret = Find(turretRight!.Target)?.Get<TankCylindr>();
    }

    protected override void Step()
    {
        var input = Runtime.Input;
        bool on = AimSettings.Of(Runtime).MouseAim;
        // A click jumps the pointer without moving the mouse; only a move with no button edge is aiming.
        if (!on) _engaged = false;
        else if (input.Pointer != _lastPointer && !input.PointerWentDown && !input.PointerWentUp) _engaged = true;
        _lastPointer = input.Pointer;
        if (turretLeft!.IsPressed || turretRight!.IsPressed)
        {
            _engaged = false;
            // A control the player holds too is the player's now, and the player's release clears it.
            if (_holding > 0 && !turretRight!.IsPressed) _turret?.Right_OFF();
            if (_holding < 0 && !turretLeft.IsPressed) _turret?.Left_OFF();
            _holding = 0;
            return;
        }
        bool aiming = _engaged && input.HasFocus && !UiInput.Of(Runtime).PointerOverControl;
        Hold(aiming && _turret?.Owner.Active == true ? SideOfCursor(_turret) : 0);
    }

    protected override void Deactivated() => Hold(0);

    /// <summary>+1 when the cursor lies to the right of the turret's line by more than half a step, -1 to the left.</summary>
    private int SideOfCursor(TankCylindr turret)
    {
        if (Camera.Main(Runtime) is not { } camera || CursorOnField(camera) is not { } point) return 0;
        var from = turret.Owner.Position;
        var to = new Vector2(point.X - from.X, point.Z - from.Z);
        if (to.Length() < NearestAim) return 0;
        var f = turret.Owner.Forward;
        var line = new Vector2(f.X, f.Z);
        // A positive turn carries +z towards +x.
        float angle = MathF.Atan2(line.Y * to.X - line.X * to.Y, Vector2.Dot(line, to)) * 180f / MathF.PI;
        float dead = MathF.Max(turret.turnSpeed / 2f, 0.01f);
        return angle > dead ? 1 : angle < -dead ? -1 : 0;
    }

    /// <summary>The ground under the cursor; above the horizon, a far point in the cursor's direction.</summary>
    private Vector3? CursorOnField(Camera camera)
    {
        var screen = Runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);
        var ray = camera.ScreenPointToRay(Runtime.Input.Pointer, screen);
        if (ray.Direction.Y < -1e-3f) return ray.At(-ray.Origin.Y / ray.Direction.Y);
        var flat = ray.Direction with { Y = 0f };
        return flat.LengthSquared() > 1e-8f ? ray.Origin + Vector3.Normalize(flat) * 1000f : null;
    }

    private void Hold(int side)
    {
        if (side == _holding || _turret is null) return;
        if (_holding > 0) _turret.Right_OFF();
        else if (_holding < 0) _turret.Left_OFF();
        if (side > 0) _turret.Right_ON();
        else if (side < 0) _turret.Left_ON();
        _holding = side;
    }
}
