using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Enemies;

/// <summary>
/// The defended facility's health: each enemy shell that reaches it costs a point while play is live and
/// the stage's clear is not saved yet;
/// at none the facility goes and the game is over a second later.
/// </summary>
public sealed class Defence_obj_Health : Behaviour
{
    public const float EffectLifetime = 1.5f;
    public const float GameOverDelay = 1f;

    public Template? effectPrefab1;
    public Template? effectPrefab2;
    public int tankHP;

    // Set the moment the stage root brings the facility to life, so the stage controller's first look at
    // the health bar already finds the facility's own figure rather than a start one frame later.
    protected override void Created() => Chara_Flag.Instance.Static_Def_HP = tankHP;

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != "EnemyShell") return;
        var flags = Chara_Flag.Instance;
        if (flags.Static_Controll_Flag != 0 && !GameManager.ClearSaved(Runtime))
        {
            tankHP -= 1;
            flags.Static_Def_HP -= 1;
        }
        Destroy(other.Object);

        if (tankHP < 1)
        {
            ShowEffect(effectPrefab2);
            Self.SetActive(false);
            Schedule(nameof(GoToGameOver), GameOverDelay);
            return;
        }
        ShowEffect(effectPrefab1);
    }

    private void GoToGameOver() => Defeat.GoToGameOver(Runtime, Loss.Facility);

    private void ShowEffect(Template? effect)
    {
        if (effect is not null) Destroy(Spawn(effect, Self.Position, Quaternion.Identity), EffectLifetime);
    }
}
