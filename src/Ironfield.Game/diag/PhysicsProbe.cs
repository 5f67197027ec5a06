using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Diag;

/// <summary>
/// Shows physics at work in the debug log: gives its body one push when it starts, sends its
/// navigation agent to <see cref="Goal"/>, and logs trigger enter, stay (once per visit) and exit,
/// contacts beginning and ending, coming to rest, and arriving.
/// </summary>
public sealed class PhysicsProbe : Behaviour
{
    /// <summary>Force for the first physics step, in the plain force mode.</summary>
    public Vector3 Push;

    /// <summary>Where the agent on this object drives to.</summary>
    public SceneObject? Goal;

    private RigidBody? _body;
    private NavigationAgent? _agent;
    private readonly Dictionary<Collider, int> _stays = new();
    private bool _moving, _driving;

    protected override void Started()
    {
        _body = Self.Get<RigidBody>();
        _agent = Self.Get<NavigationAgent>();
        if (_body is not null && Push != Vector3.Zero) _body.AddForce(Push);
        if (_agent is not null && Goal is not null)
        {
            _agent.Destination = Goal.Position;
            _driving = _agent.HasPath;
            Say($"heading for {Goal.Name}: {_agent.Corners.Count} corners, {Number(_agent.RemainingDistance)} to go");
        }
    }

    protected override void Step()
    {
        if (_body is not null)
        {
            float speed = _body.Velocity.Length();
            if (speed > 0.5f) _moving = true;
            else if (_moving && speed < 0.05f)
            {
                _moving = false;
                Say($"at rest at {Place(Self.Position)}");
            }
        }
        if (_driving && _agent is { HasPath: false })
        {
            _driving = false;
            Say($"arrived at {Place(Self.Position)}");
        }
    }

    protected override void TriggerEntered(Collider other)
    {
        _stays[other] = 0;
        Say($"trigger enter: {other.Name}");
    }

    protected override void TriggerStaying(Collider other)
    {
        int stays = _stays.GetValueOrDefault(other) + 1;
        _stays[other] = stays;
        if (stays == 1) Say($"trigger stay: {other.Name}");
    }

    protected override void TriggerExited(Collider other)
    {
        _stays.Remove(other, out int stays);
        Say($"trigger exit: {other.Name} after {stays} steps inside");
    }

    protected override void ContactBegan(Contact contact) => Say($"contact began: {contact.Other.Name}");
    protected override void ContactEnded(Contact contact) => Say($"contact ended: {contact.Other.Name}");

    /// <summary>Every line names the object that saw it: "Gate: trigger enter: Crate".</summary>
    private void Say(string line) => Log($"{Self.Name}: {line}");

    private static string Number(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    private static string Place(Vector3 p) => $"({Number(p.X)}, {Number(p.Y)}, {Number(p.Z)})";
}
