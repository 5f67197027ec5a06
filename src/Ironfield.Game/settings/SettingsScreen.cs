using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Settings;

/// <summary>
/// The settings screen (template `Settings`), on the title and in the pause menu: every change takes effect
/// at once and is written down. Its key-binding panel lists every action with two keys and a pad button; a
/// slot chosen there takes the next key or button pressed, Esc leaves it as it was, and a key another action
/// has is refused with that action's name. The menu it sits in hands it Esc (<see cref="Back"/>).
/// </summary>
[RunsWhileHeld]
public sealed class SettingsScreen : Behaviour
{
    private const float VolumeStep = 0.1f;
    private const float RowPitch = 33f;

    public SceneObject? Panel;
    public SceneObject? BindingsPanel;
    /// <summary>The screen's own rows, which step aside while the binding panel is up.</summary>
    public SceneObject? MainBox;
    public SceneObject? BindingList;
    public Label? MasterValue;
    public Label? EffectsValue;
    public Label? MusicValue;
    public Label? SizeValue;
    public Button? ScreenButton;
    public Button? MouseAimButton;
    public Button? LanguageButton;
    public Button? DifficultyButton;
    public Button? FocusPauseButton;
    public Button? DiagnosticsButton;
    public Button? TextSizeButton;
    public Button? ShakeButton;
    public Label? Status;
    public Label? StatusAction;

    /// <summary>
    /// Needs children named Action (with a Label) and Key1, Key2 and Pad (each with a Button).
    /// </summary>
    [Stored] private Template? rowPrefab = null;

    /// <summary>
    /// Empty until the binding panel is first shown, then kept. The index into Slots is the slot
    /// number given to Bindings.
    /// </summary>
    private readonly List<(GameAction Action, Button[] Slots)> _rows = new();
    /// <summary>
    /// The slot waiting for a press, or null. Heard and StopListening both clear it, so a press
    /// that arrives late finds nothing to fill.
    /// </summary>
    private (GameAction Action, int Slot)? _listening;

    public bool IsOpen => Panel is { ActiveSelf: true };
    public bool IsListening => _listening is not null;

    private PlayerSettings Current => GameSettings.Of(Runtime).Current;

    public void Open()
    {
        ShowPanel(bindings: false);
        Panel?.SetActive(true);
        Say("", "");
    }

    public void Close()
    {
        StopListening();
        ShowPanel(bindings: false);
        Panel?.SetActive(false);
    }

    /// <summary>One step back: the binding being chosen, the binding panel, the screen.</summary>
    public void Back()
    {
        if (IsListening) StopListening();
        else if (BindingsPanel is { ActiveSelf: true }) HideBindings();
        else Close();
    }

    protected override void Step()
    {
        if (IsOpen) Show();
    }

    public void MasterDown() => Change(s => s.MasterVolume = Stepped(s.MasterVolume, -1));
    public void MasterUp() => Change(s => s.MasterVolume = Stepped(s.MasterVolume, 1));
    public void EffectsDown() => Change(s => s.EffectsVolume = Stepped(s.EffectsVolume, -1));
    public void EffectsUp() => Change(s => s.EffectsVolume = Stepped(s.EffectsVolume, 1));
    public void MusicDown() => Change(s => s.MusicVolume = Stepped(s.MusicVolume, -1));
    public void MusicUp() => Change(s => s.MusicVolume = Stepped(s.MusicVolume, 1));
    public void ToggleFullscreen() => Change(s => s.Fullscreen = !s.Fullscreen);
    public void SizeDown() => Change(s => SetSize(s, -1));
    public void SizeUp() => Change(s => SetSize(s, 1));
    public void ToggleMouseAim() => Change(s => s.MouseAim = !s.MouseAim);
    public void TogglePauseOnFocusLoss() => Change(s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);
    public void ToggleDiagnostics() => Change(s => s.ShowDiagnostics = !s.ShowDiagnostics);
    /// <summary>On, then reduced, then off, then on again.</summary>
    public void NextCameraShake() => Change(s => s.CameraShake = (ShakeLevel)(((int)s.CameraShake + 1) % 3));

    /// <summary>100, 125 and 150 % in turn.</summary>
    public void NextTextSize() => Change(s =>
    {
        var sizes = UiScale.TextSizes;
        int at = Math.Max(0, sizes.ToList().IndexOf(s.TextSize));
        s.TextSize = sizes[(at + 1) % sizes.Count];
    });

    /// <summary>The system's language, then each language the game has, in turn.</summary>
    /// <summary>The next difficulty in turn; it takes effect from the next stage start.</summary>
    public void NextDifficulty() => Change(s =>
    {
        var next = ((int)(Difficulty.Parse(s.Difficulty) ?? Level.Normal) + 1) % 3;
        s.Difficulty = Difficulty.NameOf((Level)next);
    });

    public void NextLanguage()
    {
        var choices = new List<string> { "" };
        choices.AddRange(TextTable.Of(Runtime).Languages);
        GameSettings.Of(Runtime).ChooseLanguage(choices[(choices.IndexOf(Current.Language) + 1) % choices.Count]);
    }

    public void ShowBindings()
    {
        if (_rows.Count == 0) BuildRows();
        ShowPanel(bindings: true);
        Say("", "");
    }

    public void HideBindings()
    {
        StopListening();
        ShowPanel(bindings: false);
    }

    // One panel at a time: the rows would show through the binding panel's edges and gaps.
    private void ShowPanel(bool bindings)
    {
        BindingsPanel?.SetActive(bindings);
        MainBox?.SetActive(!bindings);
    }

    public void ResetBindings()
    {
        // A wait left running would put its key into the fresh bindings.
        StopListening();
        Change(s => s.Bindings = new Bindings());
        // StopListening returns early when nothing is waiting, so a refusal message from an
        // earlier try has to be cleared here.
        Say("", "");
    }

    /// <summary>The next key (or pad button, for the pad slot) pressed goes into the slot.</summary>
    public void Listen(GameAction action, int slot)
    {
        // Choosing another slot during a wait redirects it, since Heard reads this field when the
        // press arrives.
        _listening = (action, slot);
        Say(slot == Bindings.PadSlot ? "ゲームパッドのボタンを押してください（Esc で取り消し）" : "キーを押してください（Esc で取り消し）", action.Label);
        KeyBindings.Of(Runtime).Listen(Heard);
    }

    /// <summary>What the devices gave while a slot was listening: it goes in unless another action has it.</summary>
    private void Heard(DevicePress press)
    {
        if (_listening is not var (action, slot)) return;
        // Cleared before the outcome is known, so a refused key also ends the wait and the slot
        // must be chosen again.
        _listening = null;
        // Esc is taken as cancel before Bind sees it, so this screen cannot assign it to an
        // action.
        if (press is { Pad: null, Key: Key.Escape })
        {
            Say("", "");
            return;
        }
        var result = Current.Bindings.Bind(action, slot, press);
        if (result.Bound)
        {
            // Bind has already altered the live bindings; the empty change is there to apply and
            // save them.
            GameSettings.Of(Runtime).Change(_ => { });
            Say("", "");
        }
        else if (result.Holder is { } holder) Say("すでに次の操作に使われています：", holder.Label);
        else Say("このキーは割り当てられません", "");
    }

    private void StopListening()
    {
        if (_listening is null) return;
        _listening = null;
        KeyBindings.Of(Runtime).StopListening();
        Say("", "");
    }

    private void Say(string status, string action)
    {
        if (Status is not null) Status.Text = status;
        if (StatusAction is not null) StatusAction.Text = action;
    }

    private void Change(Action<PlayerSettings> change) => GameSettings.Of(Runtime).Change(change);

    /// <summary>
    /// Snaps to whole steps, so repeated presses do not gather float error. From 0.73, up gives
    /// round(8.3) = 8, or 0.8, and down gives round(6.3) = 6, or 0.6; the clamp holds the ends at 0
    /// and 1.
    /// </summary>
    private static float Stepped(float volume, int by) => Math.Clamp(MathF.Round(volume / VolumeStep + by) * VolumeStep, 0f, 1f);

    // Steps through the sizes that fit on this desktop, from the size the window has now.
    private void SetSize(PlayerSettings s, int by)
    {
        var desktop = WindowMode.Of(Runtime).Desktop;
        var sizes = PlayerSettings.SizesFor(desktop);
        var (width, height) = WindowMode.FitToDesktop((s.WindowWidth, s.WindowHeight), desktop);
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].W <= width) at = i;
        if (at < 0 || sizes[at].W != width || sizes[at].H != height) at = by > 0 ? at : at + 1;
        var (w, h) = sizes[Math.Clamp(at + by, 0, sizes.Count - 1)];
        s.WindowWidth = w;
        s.WindowHeight = h;
    }

    private static readonly string[] SlotNames = ["Key1", "Key2", "Pad"];

    private void BuildRows()
    {
        int i = 0;
        foreach (var action in GameActions.All)
        {
            var row = Spawn(rowPrefab!, Vector3.Zero, Quaternion.Identity, BindingList);
            row.SetParent(BindingList!, keepWorld: false);
            row.LocalPosition = new Vector3(0f, -RowPitch * i++, 0f);
            row.FindChild("Action")!.Get<Label>()!.Text = action.Label;
            var slots = SlotNames.Select(n => row.FindChild(n)!.Get<Button>()!).ToArray();
            for (int slot = 0; slot < slots.Length; slot++)
            {
                int chosen = slot;
                slots[slot].AddClickListener(() => Listen(action, chosen));
            }
            _rows.Add((action, slots));
        }
    }

    private void Show()
    {
        var s = Current;
        if (MasterValue is not null) MasterValue.Text = Percent(s.MasterVolume);
        if (EffectsValue is not null) EffectsValue.Text = Percent(s.EffectsVolume);
        if (MusicValue is not null) MusicValue.Text = Percent(s.MusicVolume);
        if (SizeValue is not null && WindowMode.FitToDesktop((s.WindowWidth, s.WindowHeight), WindowMode.Of(Runtime).Desktop) is var (w, h))
            SizeValue.Text = $"{w} × {h}";
        if (ScreenButton is not null) ScreenButton.Caption = s.Fullscreen ? "全画面" : "ウィンドウ";
        if (MouseAimButton is not null) MouseAimButton.Caption = OnOff(s.MouseAim);
        if (FocusPauseButton is not null) FocusPauseButton.Caption = OnOff(s.PauseOnFocusLoss);
        if (DiagnosticsButton is not null) DiagnosticsButton.Caption = OnOff(s.ShowDiagnostics);
        if (TextSizeButton is not null) TextSizeButton.Caption = s.TextSize.ToString(CultureInfo.InvariantCulture) + " %";
        if (ShakeButton is not null) ShakeButton.Caption = s.CameraShake switch { ShakeLevel.Reduced => "弱め", ShakeLevel.Off => "オフ", _ => "オン" };
        if (DifficultyButton is not null) DifficultyButton.Caption = Difficulty.Caption(Difficulty.Parse(s.Difficulty) ?? Level.Normal);
        if (LanguageButton is not null) LanguageButton.Caption = s.Language switch
        {
            "" => "システムに合わせる",
            "ja" => "日本語",
            "en" => "English",
            var other => other,
        };
        foreach (var (action, slots) in _rows)
            for (int slot = 0; slot < slots.Length; slot++)
            {
                bool waiting = _listening == (action, slot);
                slots[slot].Caption = waiting ? "…" : slot == Bindings.PadSlot
                    ? GameActions.Caption(s.Bindings.PadOf(action))
                    : GameActions.Caption(s.Bindings.KeyOf(action, slot));
            }
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut the fraction off: 0.256 shows as 26%, not
    /// 25%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? "オン" : "オフ";
}
