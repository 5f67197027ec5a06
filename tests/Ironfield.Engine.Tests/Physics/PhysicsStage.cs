/*
 * Builds and steps small physics scenes for the tests and records what their objects hear.
 * PhysicsStage owns a Runtime and drives it through a HeadlessHost; tests create objects with its
 * helpers, call Run to advance, and dispose it to end the runtime. EventNotes, added to an object,
 * turns each callback into a line stamped with the current step, and Folded condenses those lines
 * for comparison.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

/// <summary>A runtime with a headless host at 1/60 s and shorthands for building physics scenes in code.</summary>
public sealed class PhysicsStage : IDisposable
{
    public PhysicsStage(float frameTime = 1f / 60f)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PhysicsWorld Physics => Runtime.Physics;

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Position = position;
        var box = o.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Centred half a unit down with a height of 1, so the top surface lies at y = 0.
    /// </summary>
    public SceneObject Ground(float size = 200f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public RigidBody Body(SceneObject o, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var body = o.Add<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.IsKinematic = kinematic;
        return body;
    }

    public void Run(int frames) => Host.Run(frames);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Notes every trigger and contact callback as "kind:OtherName" with the physics step it came in.</summary>
public sealed class EventNotes : Behaviour
{
    public List<string> Lines { get; } = new();
    public List<Contact> Contacts { get; } = new();
    /// <summary>
    /// Runs after the line is stored, so a handler that throws or destroys the object still leaves
    /// its note behind.
    /// </summary>
    public Action<string, Collider>? OnEvent;

    private long StepNo => Runtime.Physics.StepCount;

    private void Note(string kind, Collider other)
    {
        // Folded and the tests cut at the first '@', so object names must not contain one.
        Lines.Add($"{kind}:{other.Name}@{StepNo}");
        OnEvent?.Invoke(kind, other);
    }

    protected internal override void TriggerEntered(Collider other) => Note("enter", other);
    protected internal override void TriggerStaying(Collider other) => Note("stay", other);
    protected internal override void TriggerExited(Collider other) => Note("exit", other);

    protected internal override void ContactBegan(Contact contact)
    {
        // Kept for beginnings only, and before Note, so that an OnEvent handler can already read
        // the contact.
        Contacts.Add(contact);
        Note("began", contact.Other);
    }

    protected internal override void ContactStaying(Contact contact) => Note("touching", contact.Other);
    protected internal override void ContactEnded(Contact contact) => Note("ended", contact.Other);

    /// <summary>The notes without step numbers, runs of the same note folded into one ("stay:A x3").</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        string? last = null;
        int count = 0;
        foreach (var line in Lines.Select(l => l[..l.IndexOf('@')]))
        {
            // Only neighbouring repeats are folded: enter:A, stay:A, stay:A, exit:A gives
            // "enter:A", "stay:A x2", "exit:A".
            if (line == last) { count++; continue; }
            if (last is not null) folded.Add(count > 1 ? $"{last} x{count}" : last);
            last = line;
            count = 1;
        }
        // The loop writes a run only when a different line follows, so the final run is written
        // here; with no lines the result stays empty.
        if (last is not null) folded.Add(count > 1 ? $"{last} x{count}" : last);
        return folded;
    }
}
