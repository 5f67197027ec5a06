/*
 * Checks how the tank loses health to shells and mines, regains it from repair items, shows it on
 * the label and the bar, and ends the game when it runs out. Playing starts Main with a chosen
 * health and Drop puts a tagged collider on the tank; the tests then read the health, the screen
 * objects and the loaded scenes. Playing returns a live harness, so the caller has to dispose of
 * it. Contacts are found only as frames run, so each placed object needs some frames before
 * anything is asserted.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Tank;

public class HealthTests
{
    private static (GameHarness Game, TankHealth Health) Playing(int hp)
    {
        var game = new GameHarness().StartMain();
        var health = game.Object("Tank").Get<TankHealth>()!;
        // Written before the five frames run, so that they already see the chosen health; the
        // bar's maximum is expected to equal it.
        health.tankHP = hp;
        game.Host.Run(5);
        return (game, health);
    }

    /// <summary>Drops something with the tag onto the tank; its trigger hears it in the next physics step.</summary>
    private static SceneObject Drop(GameHarness game, string tag)
    {
        var thing = game.Runtime.CreateObject("Thing");
        thing.Tag = tag;
        thing.Position = game.Object("Tank").Position + new Vector3(0, 1, 0);
        thing.Add(new SphereCollider { Radius = 0.3f });
        game.Host.Run(2);
        return thing;
    }

    /// <summary>
    /// A null effect marks a tag that must not hurt the tank: the object then has to survive, with
    /// health and label unchanged.
    /// </summary>
    [Theory]
    [InlineData("EnemyShell", 1, 29, "HP: 29", "HitEffect(Clone)")]
    [InlineData("Jirai", 1, 29, "HP: 29", "MineEffect(Clone)")]
    [InlineData("EnemyShell", 0, 30, "HP: 30", "HitEffect(Clone)")]   // held play: the hit costs nothing but still lands
    [InlineData("Shell", 1, 30, "HP: 30", null)]
    [InlineData("Missile", 1, 30, "HP: 30", null)]
    public void Enemy_shells_and_mines_cost_a_point_while_play_is_live(string tag, int playFlag, int hp, string label, string? effect)
    {
        var (game, health) = Playing(30);
        using var _ = game;
        // Set only after Playing has run its frames, so the value holds when the dropped object
        // touches the tank.
        Chara_Flag.Instance.Static_Controll_Flag = playFlag;
        var thing = Drop(game, tag);
        Assert.Equal(hp, health.tankHP);
        Assert.Equal(label, game.Label("Canvas/Panel_1/HPLabel"));
        Assert.Equal(effect is not null, thing.IsDestroyed);
        if (effect is not null) Assert.NotNull(game.Runtime.Find(effect));
        Assert.Equal(hp / 30f, game.Object("Tank/HPCanvas/Slider").Get<Slider>()!.Fill, 3);
    }

    /// <summary>
    /// A fatal shell shows ExplosionEffect where a harmless-enough one shows HitEffect, while a
    /// mine shows MineEffect either way.
    /// </summary>
    [Theory]
    [InlineData("Jirai", "MineEffect(Clone)")]
    [InlineData("EnemyShell", "ExplosionEffect(Clone)")]
    public void The_last_point_destroys_the_tank_and_the_game_is_over_a_second_later(string tag, string effect)
    {
        var (game, _) = Playing(1);
        using var __ = game;
        Drop(game, tag);
        Assert.False(game.Object("Tank").ActiveSelf);
        Assert.NotNull(game.Runtime.Find(effect));
        // The two waits bracket the one second delay: Main is still loaded after about 0.9 s, and
        // after about 1.1 s GameOver is the only scene left.
        game.Host.RunSeconds(0.9);
        Assert.True(game.Runtime.Scenes.IsLoaded("Main"));
        game.Host.RunSeconds(0.2);
        Assert.Equal(["GameOver"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
    }

    /// <summary>
    /// 48 + 3 would be 51 and stops at 50, while 20 + 3 stays below the ceiling and gives 23.
    /// </summary>
    [Theory]
    [InlineData(48, 3, 50)]
    [InlineData(20, 3, 23)]
    [InlineData(60, 3, 50)]   // a start above the ceiling comes down to it
    public void Repairs_are_capped_at_50(int hp, int reward, int after)
    {
        var (game, health) = Playing(hp);
        using var _ = game;
        var item = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("RepairItem"), game.Object("Tank").Position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // Changed after the spawn but before a frame runs, so the pickup uses this reward.
        item.Get<HPItem>()!.reward = reward;
        game.Host.Run(2);
        Assert.Equal(after, health.tankHP);
        // The label has no space after the colon here, unlike the "HP: 29" that follows a hit;
        // both are compared exactly.
        Assert.Equal($"HP:{after}", game.Label("Canvas/Panel_1/HPLabel"));
        Assert.True(item.IsDestroyed);
        Assert.Equal(1, game.Audio.Count("pickup"));
    }

    [Fact]
    public void An_item_touched_by_anything_but_the_tank_stays()
    {
        var (game, health) = Playing(20);
        using var _ = game;
        var item = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("RepairItem"), new Vector3(10, 0.5f, 10), Quaternion.Identity);
        var other = game.Runtime.CreateObject("Crate");
        other.Position = new Vector3(10, 0.5f, 10);
        // Without gravity the crate stays where it overlaps the item, so the contact is not lost
        // by falling.
        other.Add(new RigidBody { UseGravity = false });
        other.Add(new BoxCollider());
        game.Host.Run(3);
        Assert.False(item.IsDestroyed);
        Assert.Equal(20, health.tankHP);
    }

    [Fact]
    public void The_bar_takes_its_full_length_from_the_starting_health()
    {
        var (game, _) = Playing(30);
        using var __ = game;
        Drop(game, "EnemyShell");
        var bar = game.Object("Tank/HPCanvas/Slider").Get<Slider>()!;
        // One hit takes the value from 30 to 29 while the maximum stays at the starting 30, not at
        // the repair ceiling of 50.
        Assert.Equal((29f, 30f), (bar.Value, bar.Max));
    }
}
