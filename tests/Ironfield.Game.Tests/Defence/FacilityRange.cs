using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Defence;

/// <summary>
/// "Main" after a first run with a facility of a chosen health standing well away from stage "S1", and
/// things that appear inside its volume so that the next physics step hears them enter.
/// </summary>
internal sealed class FacilityRange : IDisposable
{
    private static readonly Vector3 Site = new(80, 0, -80);

    public FacilityRange(int hp)
    {
        Game = new GameHarness().StartMain();
        var template = Template.FromText("Facility", $$"""
            {
              "name": "Facility",
              "tag": "Defence_obj",
              "components": [
                { "type": "BoxCollider", "Size": [4, 4, 4], "Center": [0, 2, 0], "IsTrigger": true },
                { "type": "Defence_obj_Health", "effectPrefab1": "HitEffect", "effectPrefab2": "ExplosionEffect", "tankHP": {{hp}} }
              ]
            }
            """);
        Facility = Runtime.Spawn(template, Site, Quaternion.Identity);
        Health = Facility.Get<Defence_obj_Health>()!;
        Game.Host.Step();
    }

    public GameHarness Game { get; }
    public Runtime Runtime => Game.Runtime;
    public SceneObject Facility { get; }
    public Defence_obj_Health Health { get; }

    /// <summary>An enemy shell from the game's template, at rest inside the facility.</summary>
    public SceneObject Shell() => Intrude(Runtime.Spawn(Runtime.Content.GetTemplate("EnemyShell"), Site + new Vector3(0, 1.5f, 0), Quaternion.Identity));

    /// <summary>A body with the tag, at rest inside the facility.</summary>
    public SceneObject Thing(string tag)
    {
        var o = Runtime.CreateObject("Thing");
        o.Tag = tag;
        o.Position = Site + new Vector3(0, 1.5f, 0);
        o.Add(new SphereCollider { Radius = 0.3f });
        o.Add(new RigidBody { UseGravity = false });
        return Intrude(o);
    }

    private SceneObject Intrude(SceneObject o)
    {
        Game.Host.Step();
        return o;
    }

    public int Copies(string template) =>
        Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Count(o => o.Name == template + "(Clone)" && !o.IsDestroyed);

    public void Dispose() => Game.Dispose();
}
