using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Ads;

namespace Ironfield.Game.Flow;

/// <summary>
/// The card before a mission: after the loading mask it shows the mission's caption, its goal, how many
/// targets it has and, in S1, the core controls, and holds the world (a pausing cover: the ads wait too)
/// until any key, click or pad button. After a retry it shows the goal alone and goes by itself.
/// It holds from the stage's first frame, so every timing of the fight starts when the card goes.
/// </summary>
[RunsWhileHeld]
[RunOrder(200)]   // after every start of the stage's first frame, the controller's set-up among them
public sealed class Briefing : Behaviour
{
    public const float RetrySeconds = 1.5f;

    public SceneObject? Card;
    /// <summary>All but the goal line: left out after a retry.</summary>
    public SceneObject? Details;
    public SceneObject? Controls;
    public Label? CaptionLabel;
    public Label? GoalLabel;
    public Label? TargetsLabel;
    public SceneObject? Mask;
    public SceneObject? MaskCircle;
    public string S1_Goal = "";
    public string S2_Goal = "";
    public string S3_Goal = "";
    public string S4_Goal = "";
    public string S5_Goal = "";
    public string S6_Goal = "";
    public string S7_Goal = "";

    private enum Phase { Off, Mask, Up }

    // Told by the game-over screen, read by the next load of "Main": it outlives the scenes, so the run keeps it.
    private sealed class RetryNote
    {
        public bool Coming;
    }

    private Phase _phase;
    private bool _retry;
    private float _seconds;
    private readonly HashSet<PadButton> _padHeld = new();

    /// <summary>The next mission is the same one again, after a loss.</summary>
    public static void RetryComing(Runtime runtime) => runtime.Own(static () => new RetryNote()).Coming = true;

    /// <summary>Whether a card holds the stage now loaded.</summary>
    public static bool IsUp(Runtime runtime) => runtime.Find("Briefing_Canvas")?.Get<Briefing>() is { _phase: not Phase.Off };

    private string[] Goals => [S1_Goal, S2_Goal, S3_Goal, S4_Goal, S5_Goal, S6_Goal, S7_Goal];

    protected override void Started()
    {
        var note = Runtime.Own(static () => new RetryNote());
        _retry = note.Coming;
        note.Coming = false;
        // The title's demo is no mission of the player's: it plays straight away.
        if (!BriefingRule.Of(Runtime).Shown || Autopilot.AttractSession.Of(Runtime) is not null) return;
        Runtime.Hold.Hold(this, pauses: true);
        _phase = Phase.Mask;
    }

    protected override void Step()
    {
        if (_phase == Phase.Off) return;
        _seconds += Runtime.Clock.FrameTime;
        bool pressed = AnythingPressed();
        if (_phase == Phase.Mask)
        {
            // The stage's own mask counts world time, which stands still under the card: it is timed here.
            if (_seconds < Admob_Interstitial.MaskSeconds) return;
            Mask?.SetActive(false);
            MaskCircle?.SetActive(false);
            Show();
            return;
        }
        if (pressed || (_retry && _seconds >= RetrySeconds)) Dismiss();
    }

    private void Show()
    {
        var stage = Runtime.Prefs().GetString("Now_Stage");
        int index = Array.IndexOf(ProgressTables.StageKeys, stage);
        CaptionLabel?.Text = ItemScrollButton.Captions.GetValueOrDefault(stage, stage);
        GoalLabel?.Text = index >= 0 ? Goals[index] : "";
        TargetsLabel?.Text = stage == StageTargets.DefenceStage
            ? string.Format(CultureInfo.InvariantCulture, "撃破目標：{0}", Chara_Flag.Instance.Static_Enemy_Wave_S6)
            : string.Format(CultureInfo.InvariantCulture, "目標数：{0}", TargetCount(stage));
        Details?.SetActive(!_retry);
        Controls?.SetActive(!_retry && index == 0);
        Card?.SetActive(true);
        _phase = Phase.Up;
        _seconds = 0f;
    }

    private int TargetCount(string stage)
    {
        try { return ProgressTables.Count(JsonTables.Parse(Runtime.Prefs().GetString(stage))).Total; }
        catch (FormatException) { return 0; }   // the stage controller tells of a damaged table
    }

    private void Dismiss()
    {
        Card?.SetActive(false);
        Runtime.Hold.Release(this);
        _phase = Phase.Off;
    }

    // Edges only: a key held through the loading does not start the fight.
    private bool AnythingPressed()
    {
        var input = Runtime.Input;
        bool pressed = input.KeysWentDown.Any() || input.PointerWentDown;
        foreach (var button in Enum.GetValues<PadButton>())
        {
            bool held = input.IsPadHeld(button);
            if (held && _padHeld.Add(button)) pressed = true;
            else if (!held) _padHeld.Remove(button);
        }
        return pressed;
    }

    protected override void Destroyed() => Runtime.Hold.Release(this);
}
