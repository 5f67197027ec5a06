using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Enemies;

namespace Ironfield.Bench;

/// <summary>
/// Builds a stage with its work multiplied, each time "Main" is loaded, before anything in it has started.
/// A mission stage gets whole copies of its layout (walls, targets, mines, scenery, walkable area) in the
/// free stage slots beside it, 40 units apart as the stages stand; the defence stage gets more spawners of
/// the same kind across the north of its field, so the attackers come as many times over, spread as they land.
/// </summary>
public sealed class StageMultiplier
{
    private const float Spacing = 40f;
    // The ground reaches from x = -340 to 100; a stage's walls stand 18 units either side of its root.
    private const float GroundWest = -320f, GroundEast = 80f;
    private static readonly float[] SpawnColumns = [-14f, -8.4f, -2.8f, 2.8f, 8.4f, 14f];
    private static readonly float[] SpawnRows = [62f, 56f, 50f, 44f, 38f];

    private readonly Runtime _runtime;
    private readonly string _stage;
    private readonly int _factor;

    public StageMultiplier(Runtime runtime, string stage, int factor)
    {
        _runtime = runtime;
        _stage = stage;
        _factor = factor;
        runtime.Scenes.SceneLoaded += Multiply;
    }

    /// <summary>The largest factor each kind of stage has room for.</summary>
    public static int MostFor(string stage) => stage == "S6" ? 8 : 10;

    private void Multiply(Scene scene)
    {
        if (scene.Name != "Main" || _factor == 1) return;
        var root = scene.Roots.First(r => r.Name == _stage);
        if (_stage == "S6") MoreSpawners(root);
        else MoreLayouts(root);
    }

    private void MoreLayouts(SceneObject root)
    {
        var layout = _runtime.Content.GetTemplate("Layout_" + _stage);
        var area = root.Get<NavigationArea>()!;
        var slots = Enumerable.Range(1, 10).SelectMany(m => new[] { root.Position.X - m * Spacing, root.Position.X + m * Spacing })
            .Where(x => x >= GroundWest && x <= GroundEast).Take(_factor - 1);
        int n = 0;
        foreach (var x in slots)
        {
            var tile = _runtime.CreateObject($"{_stage}_copy_{++n}", root);
            tile.Position = new Vector3(x, 0f, 0f);
            tile.Add(new NavigationArea { Center = area.Center, Size = area.Size });
            _runtime.Spawn(layout, tile.Position, Quaternion.Identity, tile);
        }
    }

    private void MoreSpawners(SceneObject root)
    {
        var spawners = root.SelfAndDescendants().Select(o => o.Get<Enemy_pop>()).OfType<Enemy_pop>().ToList();
        var slots = SpawnRows.SelectMany(z => SpawnColumns.Select(x => root.Position + new Vector3(x, 0f, z)))
            .Where(s => spawners.TrueForAll(p => Vector3.Distance(p.Owner.Position, s) > 5f))
            .GetEnumerator();
        for (int copy = 1; copy < _factor; copy++)
            foreach (var pop in spawners)
            {
                if (!slots.MoveNext()) throw new InvalidOperationException($"the defence stage has room for at most {MostFor("S6")} times its spawners");
                var o = _runtime.CreateObject($"{pop.Owner.Name}_copy_{copy}", pop.Owner.Parent);
                o.Position = slots.Current;
                o.Add(new Enemy_pop
                {
                    enemys = pop.enemys,
                    appearNextTime = pop.appearNextTime,
                    maxNumOfEnemys = pop.maxNumOfEnemys,
                    scatter = pop.scatter,
                    Enemy_pops = pop.Enemy_pops,
                });
            }
    }
}
