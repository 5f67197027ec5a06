/*
 * Builds the stage list from the "Clear" table in the saved progress and carries a tap through to
 * a fresh "Main". Started fills the scrolling content and wires the open entries to OnClick, which
 * saves the caption at once and schedules the stage's own method by name for a second later. That
 * method goes through AddStage, which saves the stage key and then swaps the scenes. During that
 * second _chosen holds the key: StageList reads it through StageChosen to keep the choice from
 * being called off, and Destroyed uses it to save the key if the list goes early.
 */
using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Flow;

/// <summary>
/// The stage list: one entry per stage of the clear table, open ones answering a tap; the chosen stage
/// is stored and, a second later, "Main" is loaded afresh to start it.
/// </summary>
public sealed class ItemScrollButton : Behaviour
{
    /// <summary>
    /// Sets only the height of the scrolling content; the entries themselves come from the clear
    /// table, so a table with more stages needs this raised too. With a spacing of 10 and entries
    /// 90 high, the content becomes 700 high.
    /// </summary>
    private const int BUTTON_COUNT = 7;
    private const string ContentPath = "Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content";

    public static readonly IReadOnlyDictionary<string, string> Captions = new Dictionary<string, string>
    {
        ["S1"] = "S1 戦車を一掃し講堂を破壊せよ！",
        ["S2"] = "S2 敵の前哨基地を叩け！",
        ["S3"] = "S3 敵戦車隊を殲滅せよ！",
        ["S4"] = "S4 森林地帯待ち伏せを突破でよせよ！",
        ["S5"] = "S5 エネルギープラントを叩け！",
        ["S6"] = "S6 味方通信施設を死守せよ！",
        ["S7"] = "S7 橋の先を偵察し全ターゲットを破壊せよ！",
    };

    [Stored] private Template? btnPref = null;
    /// <summary>
    /// Marks a locked entry; iconPref2 marks an open one.
    /// </summary>
    [Stored] private Template? iconPref = null;
    [Stored] private Template? iconPref2 = null;
#pragma warning disable CS0414 // the scene data names a text template that no operation uses
    [Stored] private Template? textPref = null;
#pragma warning restore CS0414
    public SceneObject? se_recovery;
    public SceneObject? Stage_Select;
    public SceneObject? CircleLoading_Image;
    public SceneObject? All_btn;
    public Label? S_Text_Label;

    private Chara_Flag Flags => Chara_Flag.Instance;

    /// <summary>A stage was tapped and is on its way.</summary>
    public bool StageChosen => _chosen is not null;

    /// <summary>
    /// Non-null from the tap until StoreChoice has taken the key over.
    /// </summary>
    private string? _chosen;

    protected override void Started()
    {
        S_Text_Label!.Text = Runtime.Prefs().GetString("Now_Stage_Info");
        CircleLoading_Image!.SetActive(true);
        All_btn!.SetActive(false);
        StartRoutine(nameof(WaitForLoadingBar), 1.0f);

        var content = Find(ContentPath) ?? throw new InvalidOperationException($"no active {ContentPath}");
        float spacing = content.Get<VerticalLayout>()?.Spacing ?? 0f;
        float entryHeight = Runtime.Peek<LayoutSize>(btnPref!)?.PreferredHeight ?? 0f;
        content.Get<UiRect>()!.Size = new Vector2(0f, (spacing + entryHeight) * BUTTON_COUNT);

        var clear = JsonTables.Parse(Runtime.Prefs().GetString("Clear"));
        var focusOn = FirstFocus(clear);
        foreach (var (key, value) in clear)
        {
            // "S8" has no caption and no scheduled method here, so a table that holds it gets no
            // entry for it.
            if (key == "S8") continue;
            var entry = Spawn(btnPref!, Self.Position, Quaternion.Identity, Self);
            entry.LocalPosition = new Vector3(265f, 0f, 0f);
            entry.SetParent(content, keepWorld: false);

            var caption = Captions.GetValueOrDefault(key, "");
            entry.GetInChildren<Label>()!.Text = caption;
            entry.Get<Image>()!.Sprite = LoadPicture(key);

            // S1 is open whatever the table says, so a table of zeros still offers one stage; the
            // others need a stored 1.
            bool open = key == "S1" || JsonTables.ReadInt(value) == 1;
            var icon = Spawn(open ? iconPref2! : iconPref!, entry.Position, Quaternion.Identity, entry);
            icon.LocalPosition = new Vector3(0f, -1f, 0f);
            icon.LocalScale = new Vector3(0.14f, 0.04f, 0f);

            if (open) entry.Get<Button>()!.AddClickListener(() => OnClick(key, caption));
            // A locked or unlisted focus stage matches no open entry, and FirstChoice is then left
            // as it was.
            if (open && key == focusOn && Stage_Select?.Get<FocusGroup>() is { } menu) menu.FirstChoice = entry.Get<Button>();
        }
        Runtime.ReleaseUnusedAssets();
    }

    // After a clear the stage it opened is the likely next one; otherwise the stage being played.
    private string FirstFocus(System.Text.Json.Nodes.JsonObject clear)
    {
        // With "Now_Stage" S3, "Clear_Now" 1 and S4 reading 1, the result is S4. After S7 the
        // index is 6 and 6 + 1 is not below 7, so S7 itself is returned.
        var prefs = Runtime.Prefs();
        var current = prefs.GetString("Now_Stage");
        int at = Array.IndexOf(ProgressTables.StageKeys, current);
        if (prefs.GetInt("Clear_Now") == 1 && at >= 0 && at + 1 < ProgressTables.StageKeys.Length
            && ProgressTables.Reads(clear, ProgressTables.StageKeys[at + 1], 1))
            return ProgressTables.StageKeys[at + 1];
        return current;
    }

    // A stage without a picture of its own still gets its entry; the content is told of.
    private Sprite? LoadPicture(string key)
    {
        try { return Runtime.Content.Load<Sprite>(key); }
        catch (Exception e) when (e is FileNotFoundException or FormatException)
        {
            var file = ContentFaults.Name(Runtime, Runtime.Content.PathOf("sprites", key, ".png"));
            string problem = e is FileNotFoundException ? "is missing" : "is not a PNG picture";
            ContentFaults.Of(Runtime).Report($"{file} {problem}; the stage list shows {key} without its picture");
            return null;
        }
    }

    private IEnumerator WaitForLoadingBar(float seconds)
    {
        // Counts down by frame time, one frame per pass, and only then swaps the loading circle
        // for the buttons.
        float countdown = seconds;
        while (countdown > 0f)
        {
            countdown -= FrameTime;
            yield return Wait.NextFrame;
        }
        CircleLoading_Image!.SetActive(false);
        All_btn!.SetActive(true);
    }

    public void OnClick(string no, string info)
    {
        var prefs = Runtime.Prefs();
        prefs.SetString("Now_Stage_Info", info);
        prefs.Save();
        Flags.Static_Now_Stage_Info = prefs.GetString("Now_Stage_Info");
        Stage_Select!.SetActive(false);
        if (Array.IndexOf(ProgressTables.StageKeys, no) >= 0)
        {
            // The name is built from the key, "S3" giving "S3_Add_Stage", so each key in StageKeys
            // needs a method of exactly that name below.
            Schedule(no + "_Add_Stage", 1f);
            _chosen = no;
        }
        Flags.Static_Controll_Flag = 1;
    }

    /// <summary>
    /// These are reached only by the name OnClick builds; renaming one breaks its stage without a
    /// compile error.
    /// </summary>
    private void S1_Add_Stage() => AddStage("S1");
    private void S2_Add_Stage() => AddStage("S2");
    private void S3_Add_Stage() => AddStage("S3");
    private void S4_Add_Stage() => AddStage("S4");
    private void S5_Add_Stage() => AddStage("S5");
    private void S6_Add_Stage() => AddStage("S6");
    private void S7_Add_Stage() => AddStage("S7");

    // The list can go before its second is up (a lost tank takes every scene with it); the caption is
    // stored already, so the stage is too, and the next start plays what the title and the HUD name.
    protected override void Destroyed()
    {
        if (_chosen is not null) StoreChoice(_chosen);
    }

    private void StoreChoice(string stage)
    {
        // Cleared first, so that when AddStage unloads this list, Destroyed finds nothing left to
        // store.
        _chosen = null;
        Runtime.Prefs().SetString("Now_Stage", stage);
        Runtime.Prefs().Save();
    }

    private void AddStage(string stage)
    {
        // The key has to be saved before "Main" loads, since the new scene is to start the stage
        // just chosen.
        StoreChoice(stage);
        Runtime.Scenes.Unload("Main");
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
        Runtime.Scenes.Load("Main");
        Runtime.Scenes.Unload("Stage_Select");
    }
}
