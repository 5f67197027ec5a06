using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Enemies;

/// <summary>A land mine: every projectile costs it one point and is used up; at none it is simply gone. No table, no wave count.</summary>
public sealed class DestroyJirai : Behaviour
{
    public Template? effectPrefab;
    public Template? effectPrefab2;
    public int objectHP;
    public int scoreValue;
    public ScoreManager? sm;

    protected override void Started() => sm = Find("Panel_1")?.Get<ScoreManager>();

    protected override void TriggerEntered(Collider other)
    {
        if (!DestructibleTarget.IsProjectile(other.Tag)) return;
        if (other.Tag == "Shell") MissionTally.Of(Runtime)?.CountHit(other.Object);
        objectHP -= 1;
        Destroy(other.Object);
        if (objectHP >= 1)
        {
            ShowEffect(effectPrefab);
            return;
        }
        ShowEffect(effectPrefab2);
        Destroy(Self);
        sm?.AddScore(scoreValue);
    }

    private void ShowEffect(Template? effect)
    {
        if (effect is not null) Destroy(Spawn(effect, Self.Position, Quaternion.Identity), 2f);
    }
}
