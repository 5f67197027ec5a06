using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Tank;

/// <summary>
/// What a shot looks like at the gun: a flash at the muzzle, the barrel thrown back and run out again, and a
/// kick to the view. The recoil moves only the barrel's drawn shapes: the muzzle, where shells start, stays put.
/// </summary>
public sealed class GunKick : Behaviour
{
    public Template? flashPrefab;
    /// <summary>The part thrown back; its shapes and those below it move, except the muzzle's own object.</summary>
    public SceneObject? barrel;
    /// <summary>How far back, in the barrel's units.</summary>
    public float recoil = 0.35f;
    /// <summary>Kick to the view (0 for guns the player does not ride).</summary>
    public float shake;

    public const float FlashTime = 0.6f;
    /// <summary>Back in this long, out again in <see cref="RunOutTime"/>.</summary>
    public const float BackTime = 0.05f;
    public const float RunOutTime = 0.35f;

    private readonly List<(ShapeRenderer Shape, Vector3 Offset)> _shapes = new();
    private float _since = float.PositiveInfinity;

    /// <summary>How far back the barrel is drawn now.</summary>
    public float Pulled { get; private set; }

    protected override void Started()
    {
        if (barrel is null) return;
        foreach (var o in barrel.SelfAndDescendants())
        {
            if (o == Self) continue;
            foreach (var shape in o.GetAll<ShapeRenderer>()) _shapes.Add((shape, shape.Offset));
        }
    }

    public void Kick()
    {
        if (flashPrefab is not null) Destroy(Spawn(flashPrefab, Self.Position, Self.Rotation), FlashTime);
        if (shake > 0f) ViewShake.Of(Runtime).Kick(shake);
        _since = 0f;
    }

    protected override void Step()
    {
        if (float.IsPositiveInfinity(_since)) return;
        _since += FrameTime;
        float pulled;
        if (_since < BackTime) pulled = _since / BackTime;
        else
        {
            float t = Math.Clamp((_since - BackTime) / RunOutTime, 0f, 1f);
            pulled = (1f - t) * (1f - t);
            if (t >= 1f) _since = float.PositiveInfinity;
        }
        Pulled = pulled * recoil;
        // Along the barrel's own length, which is its object's z whatever way each shape is turned.
        foreach (var (shape, offset) in _shapes) shape.Offset = offset - new Vector3(0f, 0f, Pulled);
    }
}
