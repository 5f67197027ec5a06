using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Tank;

/// <summary>
/// Ready-made copies of a template handed out on request; a copy is in use while its 2D body is
/// simulated, and its user frees it by switching that off. The pool grows when all are in use.
/// </summary>
public sealed class BurretPool : Behaviour
{
    private const int MAXCOUNT = 10;
    private static readonly Vector3 ParkingSpot = new(100, 100, 0);

    [Stored] private Template? _poolObj = null;
    private List<SceneObject> _poolObjList = new();

    public IReadOnlyList<SceneObject> Copies => _poolObjList;

    protected override void Created() => CreatePool();

    private void CreatePool()
    {
        _poolObjList = new List<SceneObject>();
        for (int i = 0; i < MAXCOUNT; i++)
        {
            var copy = CreateNewBurret();
            BodyOf(copy).Simulated = false;
            _poolObjList.Add(copy);
        }
    }

    private SceneObject CreateNewBurret()
    {
        var copy = Spawn(_poolObj!, ParkingSpot, Quaternion.Identity);
        copy.Name = _poolObj!.Name + (_poolObjList.Count + 1);
        return copy;
    }

    public SceneObject GetBurret()
    {
        foreach (var copy in _poolObjList)
        {
            var body = BodyOf(copy);
            if (body.Simulated) continue;
            body.Simulated = true;
            return copy;
        }
        var fresh = CreateNewBurret();
        _poolObjList.Add(fresh);
        BodyOf(fresh).Simulated = true;
        return fresh;
    }

    private static Body2D BodyOf(SceneObject copy) =>
        copy.Get<Body2D>() ?? throw new InvalidOperationException($"{copy.Name} has no 2D body to mark it in use");
}
