using System.Numerics;
using System.Text.Json.Nodes;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Enemies;

/// <summary>
/// A numbered stage target: the player's shells and missiles wear it down, and when it falls it is blown
/// to pieces, ticked off in the stage's target table, may drop an item and scores.
/// </summary>
public abstract class DestructibleTarget : Behaviour
{
    public const int ShellDamage = 1;
    public const int MissileDamage = 3;
    /// <summary>One fall in this many drops an item.</summary>
    public const int ItemChance = 7;

    public Template? effectPrefab;
    public Template? effectPrefab2;
    public int objectHP;
    public int scoreValue;
    public ScoreManager? sm;
    public Template? itemPrefab;

    /// <summary>Whether anything that is not a projectile is removed the moment it enters.</summary>
    protected abstract bool RemovesIntruders { get; }

    protected override void Started() => sm = Find("Panel_1")?.Get<ScoreManager>();

    protected override void TriggerEntered(Collider other)
    {
        Log("衝突したオブジェクト：" + Self.Name);
        if (!IsProjectile(other.Tag))
        {
            // The player's tank is never an intruder: losing it here would leave a stage that cannot end.
            if (RemovesIntruders && other.Tag != "Player") Destroy(other.Object);
            ShowEffect(effectPrefab, 0f);
            Runtime.ReleaseUnusedAssets();
            return;
        }

        if (other.Tag == "Shell") MissionTally.Of(Runtime)?.CountHit(other.Object);
        objectHP -= other.Tag == "Shell" ? ShellDamage : MissileDamage;
        if (objectHP >= 1)
        {
            ShowEffect(effectPrefab, 1f);
            Runtime.ReleaseUnusedAssets();
            return;
        }
        Fall();
    }

    // Nothing remembers a fall: a hit that lands before the kit has taken the target away counts it again.
    private void Fall()
    {
        var at = Self.Position;
        ShowEffect(effectPrefab2, 1f);
        FractureKit.Find(Runtime)?.Explode(Self);
        var prefs = Runtime.Prefs();
        MarkDestroyed(prefs, Chara_Flag.Instance.Static_Now_Stage_Flag, TableKey(Self.Name));
        Runtime.ReleaseUnusedAssets();

        if (Runtime.Random.Range(1, ItemChance + 1) == 1 && itemPrefab is not null)
            Spawn(itemPrefab, new Vector3(at.X, 0.5f, at.Z), Quaternion.Identity);
        // Without the HUD's score manager the fall still counts; only the points are lost.
        sm?.AddScore(scoreValue);
        prefs.SetInt("Enemy_Wave", prefs.GetInt("Enemy_Wave") + 1);
        prefs.Save();
    }

    public static bool IsProjectile(string tag) => tag is "Shell" or "Missile";

    /// <summary>A copy "Enemy_7 (2)" stands for the same entry as "Enemy_7".</summary>
    public static string TableKey(string objectName)
    {
        int blank = objectName.IndexOf(' ');
        return blank < 0 ? objectName : objectName[..blank];
    }

    /// <summary>
    /// Turns the stage table's entry from 0 to 1. A table that does not parse, a missing entry or one that
    /// does not read as 0 is left as it is; the fall goes on regardless. The caller saves.
    /// </summary>
    private static void MarkDestroyed(PrefStore prefs, string stage, string key)
    {
        JsonObject table;
        try { table = JsonTables.Parse(prefs.GetString(stage)); }
        catch (FormatException) { return; }
        if (!table.TryGetPropertyValue(key, out var entry) || !ReadsZero(entry)) return;
        table[key] = 1;
        prefs.SetString(stage, JsonTables.Write(table));
    }

    private static bool ReadsZero(JsonNode? entry)
    {
        try { return JsonTables.ReadInt(entry) == 0; }
        catch (FormatException) { return false; }
    }

    private void ShowEffect(Template? effect, float lifetime)
    {
        if (effect is not null) Destroy(Spawn(effect, Self.Position, Quaternion.Identity), lifetime);
    }
}
