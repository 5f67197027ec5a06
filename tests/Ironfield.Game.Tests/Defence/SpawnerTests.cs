/*
 * Tests the timing, counting and placing of the batches sent by Enemy_pop. The Spawner helper sets
 * up a seeded game with one spawner and returns a function that looks up the living raiders afresh
 * at each call. The first batch arrives as the spawner starts; after that it checks every
 * appearNextTime seconds, logs how many are alive and sends more only when none is left.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Defence;

public class SpawnerTests
{
    private const string Tag = "Raider";
    /// <summary>
    /// Five units up, so that a landing height of 0 shows the raiders were put on the ground and
    /// not at the spawner.
    /// </summary>
    private static readonly Vector3 Site = new(60, 5, -60);

    /// <summary>A started spawner above the ground, well away from stage "S1", sending bare tagged raiders.</summary>
    private static (GameHarness Game, Func<List<SceneObject>> Alive) Spawner(int perBatch, float every = 5f, bool withKinds = true, int seed = 7, float scatter = Enemy_pop.DefaultScatter)
    {
        var game = new GameHarness(seed).StartMain();
        var raider = Template.FromText("Raider", $$"""{ "name": "Raider", "tag": "{{Tag}}" }""");
        var pop = game.Runtime.CreateObject("Enemy_pop");
        pop.Position = Site;
        var spawner = pop.Add<Enemy_pop>();
        spawner.enemys = withKinds ? [raider] : [];
        spawner.appearNextTime = every;
        spawner.maxNumOfEnemys = perBatch;
        spawner.Enemy_pops = Tag;
        spawner.scatter = scatter;
        // This step starts the spawner and sends the first batch, so its fields have to be set
        // before it.
        game.Host.Step();
        return (game, () => game.Runtime.FindAllWithTag(Tag).ToList());
    }

    [Theory]
    [InlineData(true)]     // all gone at second 7: the check at about second 10 sends the next three
    [InlineData(false)]    // one survivor: no batch tops the others up
    public void A_new_batch_comes_only_once_every_enemy_of_the_tag_is_gone(bool destroyAll)
    {
        var (game, alive) = Spawner(perBatch: 3);
        // The helper returns a tuple, which cannot be disposed; this variable makes sure the game
        // inside it is.
        using var _ = game;
        var first = alive();
        Assert.Equal(3, first.Count);

        game.Host.RunSeconds(7);
        // Skip(1) spares the first raider in the row where one must survive.
        foreach (var e in first.Skip(destroyAll ? 0 : 1)) game.Runtime.DestroyNow(e);
        // Brings the clock to about 9.9 s, just before the check at 10 s; the next 0.3 s goes past
        // it. Raiders gone since second 7 must not be replaced any earlier.
        game.Host.RunSeconds(2.9);
        Assert.Equal(destroyAll ? 0 : 1, alive().Count);
        game.Host.RunSeconds(0.3);
        var afterTen = alive();
        Assert.Equal(destroyAll ? 3 : 1, afterTen.Count);
        // The survivor belongs to the first batch, so All gives false in that row; in the other
        // each raider must be a new one.
        Assert.Equal(destroyAll, afterTen.All(e => !first.Contains(e)));
        game.Host.RunSeconds(5);
        Assert.Equal(afterTen, alive());
        // Single-digit lines are the counts logged at about 5, 10 and 15 s. With all destroyed
        // they read 3, 0 and then 3 for the new batch, which has not been topped up.
        Assert.Equal(destroyAll ? ["3", "0", "3"] : ["3", "1", "1"], game.Log.Where(l => l.Length == 1 && char.IsDigit(l[0])));
    }

    [Fact]
    public void A_batch_lands_on_the_ground_within_the_square_under_the_spawner()
    {
        var (game, alive) = Spawner(perBatch: 40);
        using var _ = game;
        var spots = alive().Select(e => e.Position).ToList();
        Assert.Equal(40, spots.Count);
        Assert.All(spots, p =>
        {
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X - Site.X, -Enemy_pop.DefaultScatter, Enemy_pop.DefaultScatter);
            Assert.InRange(p.Z - Site.Z, -Enemy_pop.DefaultScatter, Enemy_pop.DefaultScatter);
        });
        // Guards against a batch that lands on one spot, which would pass the range checks.
        Assert.True(spots.Select(p => p.X).Distinct().Count() > 30);
    }

    [Fact]
    public void Given_room_the_members_of_a_batch_land_clear_of_one_another()
    {
        // Bodies landing in one another stack up, and the top one rides above a tank's gun line.
        for (int seed = 1; seed <= 20; seed++)
        {
            var (game, alive) = Spawner(perBatch: 3, seed: seed, scatter: 5f);
            using var _ = game;
            var spots = alive().Select(e => e.Position).ToList();
            // Starting j at i + 1 compares each pair once: for three raiders 0-1, 0-2 and 1-2.
            for (int i = 0; i < spots.Count; i++)
                for (int j = i + 1; j < spots.Count; j++)
                    Assert.True(Vector3.Distance(spots[i], spots[j]) >= Enemy_pop.Spacing, $"{spots[i]} and {spots[j]}");
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(3, false)]    // no kinds to choose from: empty batches
    public void Without_enemies_to_send_the_spawner_still_checks_and_logs_none(int perBatch, bool withKinds)
    {
        var (game, alive) = Spawner(perBatch, withKinds: withKinds && perBatch >= 0);
        using var _ = game;
        // Long enough for the checks at 5, 10 and 15 s, hence three zeros in the log.
        game.Host.RunSeconds(15.2);
        Assert.Empty(alive());
        Assert.Equal(["0", "0", "0"], game.Log.Where(l => l.Length == 1 && char.IsDigit(l[0])));
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
    }
}
