using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Enemies;

/// <summary>
/// Sends a batch of enemies from around itself when it starts, and another each time a check finds that
/// every enemy of its batch tag is gone; a batch never tops up one that is partly destroyed.
/// </summary>
public sealed class Enemy_pop : Behaviour
{
    public const float DefaultScatter = 2.5f;
    /// <summary>
    /// Members of a batch land at least this far apart, a body's length: bodies that land in one another
    /// are pushed up onto each other and the top one rides the pile above a tank's gun line.
    /// </summary>
    public const float Spacing = 3.6f;
    /// <summary>Draws for a free spot before a member takes the last one drawn.</summary>
    private const int Tries = 30;

    public Template[] enemys = [];
    public float appearNextTime;
    public int maxNumOfEnemys;
    /// <summary>Half the side of the square, centred under the spawner, in which enemies land; a batch of bodies needs room to land apart.</summary>
    public float scatter = DefaultScatter;
    private float elapsedTime;
    private SceneObject[] tagObjects = [];
    public string Enemy_pops = "";

    protected override void Started()
    {
        elapsedTime = 0f;
        AppearEnemy();
    }

    protected override void Step()
    {
        elapsedTime += FrameTime;
        if (elapsedTime > appearNextTime)
        {
            elapsedTime = 0f;
            Check(Enemy_pops);
        }
    }

    // With no enemy kinds to choose from a batch is empty.
    private void AppearEnemy()
    {
        var at = Self.Position;
        if (maxNumOfEnemys < 1 || enemys.Length == 0) return;
        var random = Runtime.Random;
        var taken = new List<Vector3>(maxNumOfEnemys);
        for (int i = 0; i < maxNumOfEnemys; i++)
        {
            int index = random.Range(0, enemys.Length);
            var spot = FreeSpot(at, taken);
            taken.Add(spot);
            Flow.Difficulty.Of(Runtime).Tune(Spawn(enemys[index], spot, Quaternion.Identity));
            elapsedTime = 0f;
        }
    }

    private Vector3 FreeSpot(Vector3 at, List<Vector3> taken)
    {
        var random = Runtime.Random;
        var spot = at;
        for (int t = 0; t < Tries; t++)
        {
            spot = new Vector3(at.X + random.Range(-scatter, scatter), 0f, at.Z + random.Range(-scatter, scatter));
            if (taken.TrueForAll(s => Vector3.Distance(s, spot) >= Spacing)) break;
        }
        return spot;
    }

    // An empty tag names nothing, so the check finds none and sends a batch.
    private void Check(string tagname)
    {
        tagObjects = [.. FindAllWithTag(tagname)];
        Log(tagObjects.Length.ToString(CultureInfo.InvariantCulture));
        if (tagObjects.Length == 0) AppearEnemy();
    }
}
