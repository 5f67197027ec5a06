using System.Numerics;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Autopilot;

/// <summary>The pilot at the facility: attackers it cannot see from where it stands are still found.</summary>
public sealed class DefencePilotTests
{
    private const string EnemyTag = "Enemy_Def";

    /// <summary>
    /// The last two of a batch stopped at the facility, one riding on the other; the tank stands just beyond
    /// them on the far side from the view. The rider is as tall as a wall, so the follow view comes in in
    /// front of the pair and both lie behind it: turning or closing in shows neither, and no batch comes
    /// while they stand. The pilot has to go round to where the view looks at them.
    /// </summary>
    [Fact]
    public void Attackers_piled_behind_the_view_are_found_from_where_the_view_looks_and_destroyed()
    {
        using var game = new GameHarness(seed: 1).WithSavedGame(s => s.SetString("Now_Stage", "S6"));
        var runtime = game.Runtime;
        game.Object("S6/Layout_S6/Spawners").SetActive(false);
        foreach (var sent in runtime.FindAllWithTag(EnemyTag)) runtime.DestroyNow(sent);
        var attacker = runtime.Content.GetTemplate("DefenceEnemy");
        var pile = new Vector3(-210.5f, 0f, 18.75f);
        runtime.Spawn(attacker, pile, Quaternion.Identity);
        runtime.Spawn(attacker, pile + new Vector3(-0.1f, 1.05f, 0f), Quaternion.Identity);
        game.Object("Tank").Position = pile + new Vector3(2f, 0f, 3.9f);
        game.Host.RunSeconds(1);
        var eyes = new Eyes(runtime);
        var pair = runtime.FindAllWithTag(EnemyTag);
        Assert.Equal(2, pair.Count);
        Assert.Contains(pair, e => e.Position.Y > 0.7f);
        Assert.All(pair, e => Assert.True(eyes.NearSideOfView(Eyes.Shape(e).Centre), $"{e.Position} should lie behind the view"));

        var pilot = new Pilot(runtime, PilotMode.Gun, TextWriter.Null, seed: 1);
        PilotSeat.Of(runtime).Take(pilot);
        while (runtime.Clock.Time < 60 && game.Store.GetInt("Enemy_Wave") < 2) game.Host.Step();

        Assert.True(game.Store.GetInt("Enemy_Wave") == 2,
            $"{game.Store.GetInt("Enemy_Wave")} of the pair fell in a minute; the tank stands at {game.Object("Tank").Position}");
    }
}
