using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>One caller's last ray and its answer, kept with the version of the solid shapes it was found among.</summary>
public sealed class RayMemo
{
    private long _version = -1;
    private Vector3 _origin, _direction;
    private float _length;
    private RayHit _hit;

    internal bool Answers(long version, Vector3 origin, Vector3 direction, float length, out RayHit hit)
    {
        hit = _hit;
        return version == _version && origin == _origin && direction == _direction && length.Equals(_length);
    }

    internal void Keep(long version, Vector3 origin, Vector3 direction, float length, RayHit hit)
    {
        _version = version;
        _origin = origin;
        _direction = direction;
        _length = length;
        _hit = hit;
    }
}
