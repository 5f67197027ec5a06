using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Enemies;

/// <summary>Keeps a patrol destination: the points under "road" in turn, or a random point near the start.</summary>
public sealed class SetDestinationControllerPosition : Behaviour
{
    private SceneObject[] patrolPositions = [];
    private Vector3 destination;
    private Vector3 startPosition;
    private int nowPatrolPosition;

    protected override void Activated()
    {
        startPosition = Self.Position;
        var road = Find("road");
        // Without a road there is nothing to patrol; the destination stays where it was.
        patrolPositions = road is null ? [] : Enumerable.Range(0, road.ChildCount).Select(road.Child).ToArray();
    }

    public void CreateRandomPosition()
    {
        var p = Runtime.Random.InsideUnitCircle();
        destination = startPosition + new Vector3(p.X * 8f, 0f, p.Y * 8f);
    }

    public void SetNextPosition()
    {
        if (patrolPositions.Length == 0) return;
        destination = patrolPositions[nowPatrolPosition].Position;
        nowPatrolPosition++;
        if (nowPatrolPosition >= patrolPositions.Length) nowPatrolPosition = 0;
    }

    public void SetDestination(Vector3 position) => destination = position;

    public Vector3 GetDestination() => destination;
}
