using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;

namespace Ironfield.Game.Enemies;

/// <summary>
/// Sends the enemy's navigation agent after a quarry while it is within the reaction distance. Each
/// pursuing class (<typeparamref name="TSelf"/>) has one patrol point shared by all its enemies.
/// </summary>
public abstract class Pursuit<TSelf> : Behaviour where TSelf : Pursuit<TSelf>
{
    public float Hannou_Kyori;
    public NavigationAgent? agent;
    /// <summary>The class's shared patrol point; every <see cref="DoPatrol"/> of the class moves it. Each runtime keeps its own.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "one patrol point shared by every pursuer of the class is the rule it plays by")]
    public static Vector3 pos
    {
        get => PatrolPoint.Value;
        set => PatrolPoint.Value = value;
    }

    private sealed class SharedPoint
    {
        public Vector3 Value;
    }

    private static SharedPoint PatrolPoint =>
        (Runtime.Current ?? throw new InvalidOperationException("the patrol point belongs to a running game")).Own(static () => new SharedPoint());

    public float agentToPatroldistance;
    public float agentToTargetdistance;

    /// <summary>Name of the scene object hunted.</summary>
    protected abstract string QuarryName { get; }

    protected virtual void Reacted(SceneObject quarry) { }
    protected virtual void PatrolPointNear(SceneObject quarry) { }

    protected override void Started() => agent = Self.Get<NavigationAgent>();

    protected override void Step()
    {
        if (Find(QuarryName) is not { } quarry) return;
        var at = agent!.Owner.Position;
        agentToPatroldistance = Vector3.Distance(at, pos);
        agentToTargetdistance = Vector3.Distance(at, quarry.Position);
        if (agentToTargetdistance <= Hannou_Kyori)
        {
            agent.Destination = quarry.Position;
            Reacted(quarry);
        }
        // Out of reach the agent keeps its last destination: it drives on to where the quarry was last seen.
        else if (agentToPatroldistance < Hannou_Kyori) PatrolPointNear(quarry);
    }

    public void DoPatrol()
    {
        float x = Runtime.Random.Range(-10f, 10f);
        float z = Runtime.Random.Range(-10f, 10f);
        pos = new Vector3(x, 0f, z);
        agent!.Destination = pos;
    }
}
