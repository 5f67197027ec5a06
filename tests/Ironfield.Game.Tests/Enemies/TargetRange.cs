using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Enemies;

/// <summary>
/// A bare field for shooting at targets: the HUD panel with its score manager, an explosion kit
/// (unless left out), stage "S1" current with a fresh target table, and projectiles that appear inside
/// a target's volume so that the next physics step hears them enter.
/// </summary>
internal sealed class TargetRange : IDisposable
{
    public TargetRange(bool withKit = true, int seed = 7)
    {
        Game = new GameHarness(seed);
        var panel = Runtime.CreateObject("Panel_1");
        Score = panel.Add<ScoreManager>();
        Score.scoreLabel = Runtime.CreateObject("ScoreLabel", panel).Add<Label>();
        if (withKit) Runtime.CreateObject("FractureKit").Add<FractureKit>();
        GameHarness.Flags.Static_Now_Stage_Flag = "S1";
        Store.SetString("S1", GameManager.S1_JSON);
        Game.Host.Step();
    }

    public GameHarness Game { get; }
    public Runtime Runtime => Game.Runtime;
    public Engine.Storage.PrefStore Store => Game.Store;
    public ScoreManager Score { get; }
    public string ScoreText => Score.scoreLabel!.Text;

    /// <summary>A started target with a 2 × 2 × 2 trigger volume, the game's effects and the repair item.</summary>
    public T Target<T>(string name, int hp, int score = 100, Vector3? at = null) where T : DestructibleTarget, new()
    {
        var o = Volume(name, at ?? new Vector3(0, 1, 0));
        var target = o.Add<T>();
        target.objectHP = hp;
        target.scoreValue = score;
        target.effectPrefab = Runtime.Content.GetTemplate("HitEffect");
        target.effectPrefab2 = Runtime.Content.GetTemplate("ExplosionEffect");
        target.itemPrefab = Runtime.Content.GetTemplate("RepairItem");
        Game.Host.Step();   // started: it has found the score manager
        return target;
    }

    public DestroyJirai Mine(int hp, int score = 50)
    {
        var mine = Volume("Jirai", new Vector3(0, 1, 0)).Add<DestroyJirai>();
        mine.Owner.Tag = "Jirai";
        mine.objectHP = hp;
        mine.scoreValue = score;
        mine.effectPrefab = Runtime.Content.GetTemplate("HitEffect");
        mine.effectPrefab2 = Runtime.Content.GetTemplate("MineEffect");
        Game.Host.Step();
        return mine;
    }

    private SceneObject Volume(string name, Vector3 at)
    {
        var o = Runtime.CreateObject(name);
        o.Position = at;
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>Something with the tag appearing inside the target, heard within the next frame.</summary>
    public SceneObject Hit(Component target, string tag)
    {
        var shot = Runtime.CreateObject("Shot");
        shot.Tag = tag;
        shot.Position = target.Owner.Position;
        shot.Add(new SphereCollider { Radius = 0.2f });
        shot.Add(new RigidBody { UseGravity = false });
        Game.Host.Step();
        return shot;
    }

    /// <summary>Copies of a template alive now, by their spawned name.</summary>
    public int Copies(string template) =>
        Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Count(o => o.Name == template + "(Clone)" && !o.IsDestroyed);

    public int Table(string key) => JsonTables(Store.GetString("S1"))[key];

    private static Dictionary<string, int> JsonTables(string text) =>
        Engine.Storage.JsonTables.Parse(text).ToDictionary(e => e.Key, e => Engine.Storage.JsonTables.ReadInt(e.Value));

    public void Dispose() => Game.Dispose();
}
