using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Puffs left behind where its object goes, more of them the faster it moves: each swells, rises a little
/// and fades. The puffs are made once, a root of the object's scene, and used again in turn, so a moving
/// object makes nothing as it goes.
/// </summary>
public sealed class DustTrail : Behaviour
{
    /// <summary>Puffs a second at <see cref="FullSpeed"/>.</summary>
    public float Rate = 10f;
    /// <summary>Units a second at which the trail is at its thickest; below <see cref="LeastSpeed"/> none.</summary>
    public float FullSpeed = 7f;
    public float LeastSpeed = 1f;
    public float Lifetime = 0.8f;
    public float Size = 0.36f;
    public float Grow = 2f;
    public float Rise = 0.6f;
    public Rgba StartColor = new(0.66f, 0.6f, 0.5f, 0.55f);
    public Rgba EndColor = new(0.7f, 0.66f, 0.58f, 0f);

    private readonly List<(SceneObject Puff, ShapeRenderer Look)> _puffs = new();
    private float[] _ages = [];
    private SceneObject? _root;
    private Vector3 _last;
    private float _owed;
    private int _next;

    protected internal override void Started()
    {
        int count = Math.Max(1, (int)MathF.Ceiling(Rate * Lifetime) + 1);
        _root = Runtime.CreateObject(Self.Name + " Trail", scene: Self.Scene);
        _ages = new float[count];
        for (int i = 0; i < count; i++)
        {
            var puff = Runtime.CreateObject("Puff", _root);
            var look = puff.Add<ShapeRenderer>();
            look.Kind = ShapeKind.Sphere;
            look.CastsShadow = false;
            look.Size = new Vector3(Size);
            look.Color = EndColor.WithAlpha(0f);
            puff.LocalScale = Vector3.Zero;
            _puffs.Add((puff, look));
            _ages[i] = float.PositiveInfinity;
        }
        _last = Self.Position;
    }

    protected internal override void Step()
    {
        float dt = FrameTime;
        if (dt <= 0f || _root is null) return;
        var here = Self.Position;
        float speed = Vector3.Distance(here, _last) / dt;
        _last = here;
        // A jump (a stage start putting it in place) is no drive.
        if (speed >= LeastSpeed && speed <= FullSpeed * 4f) _owed += Rate * MathF.Min(1f, speed / FullSpeed) * dt;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            _ages[_next] = 0f;
            _puffs[_next].Puff.LocalPosition = here;
            _next = (_next + 1) % _puffs.Count;
        }
        for (int i = 0; i < _puffs.Count; i++)
        {
            if (float.IsPositiveInfinity(_ages[i])) continue;
            var (puff, look) = _puffs[i];
            float age = _ages[i] += dt;
            float t = age / Lifetime;
            if (t >= 1f)
            {
                _ages[i] = float.PositiveInfinity;
                puff.LocalScale = Vector3.Zero;
                look.Color = EndColor.WithAlpha(0f);
                continue;
            }
            puff.LocalScale = new Vector3(1f + (Grow - 1f) * t);
            puff.LocalPosition += new Vector3(0f, Rise * dt, 0f);
            look.Color = Rgba.Lerp(StartColor, EndColor, t);
        }
    }

    // A trail whose maker is gone leaves nothing hanging in the air.
    protected internal override void Deactivated()
    {
        for (int i = 0; i < _puffs.Count; i++)
        {
            _ages[i] = float.PositiveInfinity;
            _puffs[i].Puff.LocalScale = Vector3.Zero;
        }
    }
}
