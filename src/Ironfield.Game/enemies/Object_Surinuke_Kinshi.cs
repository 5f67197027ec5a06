using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Enemies;

/// <summary>Keeps shells from passing through walls: spawned shells that touch it are removed.</summary>
public sealed class Object_Surinuke_Kinshi : Behaviour
{
    protected override void ContactBegan(Contact contact)
    {
        var name = contact.OtherObject.Name;
        if (name != "Shell(Clone)" && name != "EnemyShell(Clone)") return;
        Destroy(contact.OtherObject);
        Runtime.ReleaseUnusedAssets();
    }
}
