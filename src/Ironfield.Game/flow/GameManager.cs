using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Flow;

/// <summary>
/// Runs one stage of "Main": first run or resume, the target count on the HUD, and the stage-clear sequence.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static readonly string S1_JSON = ProgressTables.InitialText("Enemy_", 13);
    public static readonly string S2_JSON = ProgressTables.InitialText("Enemy_", 24);
    public static readonly string S3_JSON = ProgressTables.InitialText("Enemy_", 23);
    public static readonly string S4_JSON = ProgressTables.InitialText("Enemy_", 12);
    public static readonly string S5_JSON = ProgressTables.InitialText("Enemy_", 21);
    public static readonly string S6_JSON = ProgressTables.InitialText("Enemy_", 1);
    public static readonly string S7_JSON = ProgressTables.InitialText("Enemy_", 1);

    /// <summary>
    /// Static fields initialise in the order written, so this array has to stay below the texts it
    /// collects; above them it would hold nulls. Its index matches ProgressTables.StageKeys.
    /// </summary>
    private static readonly string[] StageTexts = [S1_JSON, S2_JSON, S3_JSON, S4_JSON, S5_JSON, S6_JSON, S7_JSON];

    /// <summary>
    /// Indexed like ProgressTables.StageKeys: the third stage, index 2, starts the tank at x = -80.
    /// </summary>
    private static readonly Vector3[] StartPositions =
    [
        new(0, 0, 0), new(-40, 0, 0), new(-80, 0, 0), new(-120, 0, 0), new(-160, 0, 0), new(-200, 2, 0), new(-240, 2, 0),
    ];

    public SceneObject? Stage_Select;
    public SceneObject? Open_btn;
    public SceneObject? Clos_btn;
    public Label? TargetLabel;
    public Label? Air_Support;
    public SceneObject? Tank;
    public Slider? slider;
    public SceneObject? Defence_HP_Slider;
    private int maxHp = 1000;
    public SceneObject? S1;
    public SceneObject? S2;
    public SceneObject? S3;
    public SceneObject? S4;
    public SceneObject? S5;
    public SceneObject? S6;
    public SceneObject? S7;

    // Marks carried over from an earlier visit: a clear finished on them took more than this load's time and score.
    private bool _resumedWithMarks;

    /// <summary>
    /// What this stage's clear wrote, set in the frame it is saved; null until then. The sequence runs once
    /// per load: a clear table without the stage's key leaves the stage table full of marks.
    /// </summary>
    public ClearReport? Clear { get; private set; }

    private PrefStore Prefs => Runtime.Prefs();
    private static Chara_Flag Flags => Chara_Flag.Instance;
    /// <summary>
    /// Same order as ProgressTables.StageKeys, with null for a root the scene leaves unset. A new
    /// array is built on each access.
    /// </summary>
    private SceneObject?[] Roots => [S1, S2, S3, S4, S5, S6, S7];

    /// <summary>The controller of the stage now loaded, if there is one.</summary>
    public static GameManager? Of(Runtime runtime) => runtime.Find("GameManager")?.Get<GameManager>();

    /// <summary>True from the frame the clear is saved until the next stage starts: a stage won is not lost after.</summary>
    public static bool ClearSaved(Runtime runtime) => Of(runtime)?.Clear is not null;

    /// <summary>The initial text of a stage's target table, or null for a key that is no stage.</summary>
    public static string? InitialTableOf(string stageKey) =>
        Array.IndexOf(ProgressTables.StageKeys, stageKey) is var i and >= 0 ? StageTexts[i] : null;

    /// <summary>
    /// Whether the next stage start writes <paramref name="key"/> afresh before anything reads it: every key
    /// on a first run; "Clear_Now" and "Enemy_Wave" on any start; the stage tables when the stored stage is open.
    /// </summary>
    public static bool WritesAtStart(PrefStore store, string key)
    {
        if (!store.HasKey("Reg") || key is "Clear_Now" or "Enemy_Wave") return true;
        if (InitialTableOf(key) is null) return false;
        try { return ProgressTables.Reads(JsonTables.Parse(store.GetString("Clear")), store.GetString("Now_Stage"), 1); }
        catch (FormatException) { return false; }
    }

    protected override void Created()
    {
        Flags.Static_Controll_Flag = 1;
        // Enemy guns count frames instead of seconds, so changing this rate also changes how fast
        // they fire.
        Runtime.Clock.TargetFrameRate = 60;
    }

    protected override void Started()
    {
        Prefs.SetInt("Clear_Now", 0);
        Prefs.Save();
        Flags.Static_Controll_Flag = 1;
        if (!Prefs.HasKey("Reg")) FirstRun();
        else Resume();
        ShowFirstCounts();
    }

    // A briefing holds the first frame step: the HUD shows the stage's figures under it from the start.
    private void ShowFirstCounts()
    {
        var stage = Prefs.GetString("Now_Stage");
        Need(Defence_HP_Slider, nameof(Defence_HP_Slider)).SetActive(stage == StageTargets.DefenceStage);
        ShowCharges(Prefs.GetInt("Air_Support"));
        try
        {
            var (destroyed, total) = CountTargets(Prefs.GetString(stage));
            if (stage == StageTargets.DefenceStage) ShowTargets(Prefs.GetInt("Enemy_Wave"), Flags.Static_Enemy_Wave_S6);
            else ShowTargets(total - destroyed, null);
        }
        catch (FormatException) { }   // the frame step tells of a damaged table
    }

    private void FirstRun()
    {
        Need(S2, nameof(S2)).SetActive(false);
        Need(S1, nameof(S1)).SetActive(true);
        Need(Tank, nameof(Tank)).SetActive(true);
        FindTank().Position = new Vector3(0, 0, 1);
        var id = StringUtils.GeneratePassword(8, Runtime.Random);

        var p = Prefs;
        p.SetString("Nickname", "");
        p.SetString("Now_Stage", "S1");
        p.SetString("Now_Stage_Info", "S1:トレーニング");
        p.SetString("Id", id);
        p.SetInt("Reg", 1);
        p.SetInt("Air_Support", 120);
        p.SetInt("Enemy_Wave", 0);
        p.SetInt("Clear_Now", 0);
        p.SetString("Clear", ProgressTables.ClearInitialText);
        WriteAllStageTables();
        p.SetFloat("TimeBetweenShot", 1.2f);
        p.Save();
        Flags.Static_Now_Stage_Flag = "S1";
        Difficulty.Of(Runtime).Tune(S1!);
    }

    private void Resume()
    {
        foreach (var root in Roots) root?.SetActive(false);
        Prefs.SetInt("Enemy_Wave", 0);
        Prefs.Save();
        var tank = FindTank();
        var placedAt = tank.Position;
        var stage = Prefs.GetString("Now_Stage");
        Flags.Static_Now_Stage_Flag = stage;

        int index = Array.IndexOf(ProgressTables.StageKeys, stage);
        if (index >= 0)
        {
            for (int i = 0; i < Roots.Length; i++)
                if (i != index) Roots[i]?.SetActive(false);
            Need(Roots[index], stage).SetActive(true);
            Need(Tank, nameof(Tank)).SetActive(true);
            tank.Position = StartPositions[index];
            Difficulty.Of(Runtime).Tune(Roots[index]!);
        }
        else tank.Position = placedAt;

        var clear = JsonTables.Parse(Prefs.GetString("Clear"));
        if (ProgressTables.Reads(clear, stage, 1)) WriteAllStageTables();
        if (index >= 0) TakeMarkedTargetsAway(Roots[index]!, stage);
    }

    // The scene brings back every target, but the table keeps the marks of an earlier visit; a target it
    // already counts as destroyed stays out of the field, as it was left, so the field matches the count.
    private void TakeMarkedTargetsAway(SceneObject root, string stage)
    {
        try
        {
            var table = JsonTables.Parse(Prefs.GetString(stage));
            _resumedWithMarks = ProgressTables.Count(table).Destroyed > 0;
            foreach (var target in root.SelfAndDescendants())
                if (target.Has<DestructibleTarget>() && ProgressTables.Reads(table, DestructibleTarget.TableKey(target.Name), 1))
                    target.SetActive(false);
        }
        catch (FormatException) { }   // a damaged table is the frame step's to report
    }

    // The table is read every frame; while its text is the same string the count is the same, so the
    // parse is kept. A table that does not parse is parsed (and refused) again every frame.
    private string? _countedText;
    private (int Destroyed, int Total) _count;
    private (int Value, int? Of) _shownTargets;
    private string? _targetsText;
    private int _shownCharges;
    private string? _chargesText;

    private (int Destroyed, int Total) CountTargets(string text)
    {
        if (!ReferenceEquals(text, _countedText) && text != _countedText)
        {
            _count = ProgressTables.Count(JsonTables.Parse(text));
            // Recorded only after the parse succeeds; set earlier, a damaged table would pass as
            // counted on the next frame and show a stale count.
            _countedText = text;
        }
        return _count;
    }

    // The labels are written every frame; a text is only built when what it says has changed.
    private void ShowTargets(int value, int? of)
    {
        var label = Need(TargetLabel, nameof(TargetLabel));
        // Comparing the references also notices a label whose text was replaced elsewhere while
        // the numbers stayed the same.
        if (_shownTargets == (value, of) && ReferenceEquals(label.Text, _targetsText)) return;
        label.Text = _targetsText = of is { } whole ? $"TARGET: {value}/{whole}" : $"TARGET: {value}";
        _shownTargets = (value, of);
    }

    private void ShowCharges(int charges)
    {
        var label = Need(Air_Support, nameof(Air_Support));
        if (_shownCharges == charges && ReferenceEquals(label.Text, _chargesText)) return;
        label.Text = _chargesText = charges.ToString();
        _shownCharges = charges;
    }

    protected override void Step()
    {
        var stage = Prefs.GetString("Now_Stage");
        Flags.Static_Now_Stage_Flag = stage;
        bool defence = stage == "S6";

        if (defence)
        {
            Need(Defence_HP_Slider, nameof(Defence_HP_Slider)).SetActive(true);
            Need(slider, nameof(slider)).Value = (float)Flags.Static_Def_HP / maxHp;
        }
        else Need(Defence_HP_Slider, nameof(Defence_HP_Slider)).SetActive(false);

        var (destroyed, total) = CountTargets(Prefs.GetString(Flags.Static_Now_Stage_Flag));

        if (defence)
        {
            int wave = Prefs.GetInt("Enemy_Wave");
            ShowTargets(wave, Flags.Static_Enemy_Wave_S6);
            if (wave >= Flags.Static_Enemy_Wave_S6 && Clear is null)
            {
                Prefs.SetInt("Enemy_Wave", 0);
                ClearStage(stage, rewriteTable: false, madeHere: true);
            }
        }
        else ShowTargets(total - destroyed, null);

        ShowCharges(Prefs.GetInt("Air_Support"));

        if (destroyed == total && Clear is null) ClearStage(stage, rewriteTable: true, madeHere: !_resumedWithMarks);
    }

    // Everything the clear changes is committed in one save: a crash between separate saves left the stage
    // open without the next, or its table full of marks that cleared it again in one frame.
    private void ClearStage(string stage, bool rewriteTable, bool madeHere)
    {
        bool listed = UpdateClearTable(stage);
        if (rewriteTable && listed && InitialTableOf(stage) is { } initial) Prefs.SetString(stage, initial);
        var figures = Figures();
        var level = Difficulty.Of(Runtime).Current;
        var (newTime, newScore) = madeHere ? StageRecords.Keep(Prefs, stage, figures, level) : (false, false);
        Prefs.Save();
        Clear = new ClearReport(figures, madeHere, newTime, newScore, level);
        RunSceneSteps();
    }

    /// <summary>Opens the stage and the one after it. False when the clear table does not list the stage.</summary>
    private bool UpdateClearTable(string stage)
    {
        var clear = JsonTables.Parse(Prefs.GetString("Clear"));
        if (!clear.ContainsKey(stage)) return false;

        clear[stage] = 1;
        var next = "S" + (int.Parse(stage.Split('S')[1], System.Globalization.CultureInfo.InvariantCulture) + 1);
        clear[next] = 1;
        Prefs.SetString("Clear", JsonTables.Write(clear));
        return true;
    }

    /// <summary>The figures of this load of the stage: its time, shots and hits, score and the tank's HP.</summary>
    private ClearFigures Figures()
    {
        var tally = Self.Get<MissionTally>();
        return new ClearFigures(
            tally?.Elapsed ?? 0f,
            tally?.Shots ?? 0,
            tally?.Hits ?? 0,
            Find("Panel_1")?.Get<ScoreManager>()?.Score ?? 0,
            Find("Tank")?.Get<Ironfield.Game.Tank.TankHealth>()?.tankHP ?? 0);
    }

    private void RunSceneSteps()
    {
        Runtime.Scenes.Load("Stage_Clear", additive: true);
        Schedule(nameof(GoToStageClear), 5f);
        Runtime.Scenes.Unload("Stage_Clear");
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
    }

    public void GoToStageClear()
    {
        Need(Tank, nameof(Tank)).SetActive(false);
        Prefs.SetInt("Clear_Now", 1);
        Prefs.Save();
        // The last stage shows the ending first; its Continue then opens the same stage list.
        if (Prefs.GetString("Now_Stage") == Ending.LastStage) Ending.Open(Runtime);
        else StageList.OpenByClear(Runtime);
    }

    /// <summary>
    /// An iterator: nothing runs until it is enumerated, and the flag returns to 1 only if it is
    /// carried through all three waits.
    /// </summary>
    public IEnumerator Game_pause()
    {
        Flags.Static_Controll_Flag = 0;
        Log("3");
        yield return Wait.Seconds(1);
        Log("2");
        yield return Wait.Seconds(1);
        Log("1");
        yield return Wait.Seconds(1);
        Log("Start!");
        Flags.Static_Controll_Flag = 1;
    }

    private void WriteAllStageTables()
    {
        // Needs a text for each stage key; a key added without one runs past the end of
        // StageTexts.
        for (int i = 0; i < ProgressTables.StageKeys.Length; i++)
            Prefs.SetString(ProgressTables.StageKeys[i], StageTexts[i]);
    }

    private SceneObject FindTank() => Find("Tank") ?? throw new InvalidOperationException("no active object named \"Tank\"");

    /// <summary>
    /// Fails with the field's name, so a gap in the scene data is easier to trace than a bare null
    /// reference.
    /// </summary>
    private static T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{field} is not set in the scene data");
}
