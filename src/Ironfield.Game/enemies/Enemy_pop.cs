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
    /// <summary>Half the side of the square, centred under the spawner, in which enemies land.</summary>
    public const float Scatter = 2.5f;

    public Template[] enemys = [];
    public float appearNextTime;
    public int maxNumOfEnemys;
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
        for (int i = 0; i < maxNumOfEnemys; i++)
        {
            int index = random.Range(0, enemys.Length);
            float dx = random.Range(-Scatter, Scatter);
            float dz = random.Range(-Scatter, Scatter);
            Spawn(enemys[index], new Vector3(at.X + dx, 0f, at.Z + dz), Quaternion.Identity);
            elapsedTime = 0f;
        }
    }

    // An empty tag names nothing, so the check finds none and sends a batch.
    private void Check(string tagname)
    {
        tagObjects = [.. FindAllWithTag(tagname)];
        Log(tagObjects.Length.ToString(CultureInfo.InvariantCulture));
        if (tagObjects.Length == 0) AppearEnemy();
    }
}
