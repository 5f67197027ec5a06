using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Where to look next when no target is known: spots on a coarse lattice around the start, each ticked off
/// once it has been in plain view or driven to, or once no path leads there.
/// </summary>
public sealed class Scout
{
    private const float Spacing = 6f;
    private const float HalfWidth = 24f;
    private const float Behind = 24f;
    private const float Ahead = 80f;

    private readonly Runtime _runtime;
    private readonly List<Vector3> _spots = new();
    private readonly List<Vector3> _path = new();

    public Scout(Runtime runtime) => _runtime = runtime;

    public bool Started { get; private set; }

    public void StartAt(Vector3 start)
    {
        _spots.Clear();
        for (float z = start.Z - Behind; z <= start.Z + Ahead; z += Spacing)
            for (float x = start.X - HalfWidth; x <= start.X + HalfWidth; x += Spacing)
            {
                var p = new Vector3(x, 0.5f, z);
                if (_runtime.Navigation.IsWalkable(p)) _spots.Add(p);
            }
        Started = true;
    }

    /// <summary>Ticks off the spots now in plain view.</summary>
    public void LookAround(Eyes eyes, Vector3 tank)
    {
        for (int i = _spots.Count - 1; i >= 0; i--)
        {
            float d = Bearing.Flat(_spots[i], tank);
            if (d < 4f || (d < 40f && eyes.InPlainView(_spots[i]))) _spots.RemoveAt(i);
        }
    }

    /// <summary>The nearest spot not yet seen that a path reaches, or null when the whole field has been seen.</summary>
    public Vector3? Next(Vector3 tank)
    {
        while (_spots.Count > 0)
        {
            var nearest = _spots.MinBy(p => Bearing.Flat(p, tank));
            if (_runtime.Navigation.FindPath(tank, nearest, _path) == PathStatus.Complete) return nearest;
            _spots.Remove(nearest);
        }
        return null;
    }

    /// <summary>Drops the spots about a place the pilot could not get to.</summary>
    public void GiveUp(Vector3 place) => _spots.RemoveAll(p => Bearing.Flat(p, place) < Spacing);

    public int Left => _spots.Count;
}
