using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>
/// The tank's health: enemy shells and mines cost a point while play is live and the stage's clear is not
/// saved yet; at none the tank goes and the game is over.
/// </summary>
public sealed class TankHealth : Behaviour
{
    public const int MaxHP = 50;

    public Template? effectPrefab1;
    public Template? effectPrefab2;
    public Template? effectPrefab_Jirai;
    public int tankHP;
    public Label? HPLabel;

    protected override void Started() => ShowHP("HP: ");

    protected override void TriggerEntered(Collider other)
    {
        var tag = other.Tag;
        if (tag != "EnemyShell" && tag != "Jirai") return;
        if (Chara_Flag.Instance.Static_Controll_Flag != 0 && !GameManager.ClearSaved(Runtime)) tankHP -= 1;
        ShowHP("HP: ");
        Destroy(other.Object);

        bool mine = tag == "Jirai";
        if (tankHP >= 1)
        {
            ShowEffect(mine ? effectPrefab_Jirai : effectPrefab1);
            return;
        }
        ShowEffect(mine ? effectPrefab_Jirai : effectPrefab2);
        Self.SetActive(false);
        Schedule(nameof(GoToGameOver), 1f);
    }

    public void AddHP(int amount)
    {
        // The sum stops at MaxHP: 49 plus a reward of 3 gives 50, not 52.
        tankHP = Math.Min(tankHP + amount, MaxHP);
        ShowHP("HP:");
    }

    private void GoToGameOver() => Defeat.GoToGameOver(Runtime, Loss.Tank);

    private void ShowEffect(Template? effect)
    {
        if (effect is null) return;
        Destroy(Spawn(effect, Self.Position, Quaternion.Identity), 1.5f);
    }

    private void ShowHP(string caption)
    {
        if (HPLabel is not null) HPLabel.Text = caption + tankHP;
    }
}
