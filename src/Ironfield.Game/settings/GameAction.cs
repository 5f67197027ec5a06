using Ironfield.Engine.Input;

namespace Ironfield.Game.Settings;

/// <summary>
/// Something the player does with a key or a pad button. The game reads its default keys and pad button;
/// bindings put other device keys in their place.
/// </summary>
/// <param name="Name">The action's name in the settings file.</param>
/// <param name="Label">What the settings screen calls it.</param>
public sealed record GameAction(string Name, string Label, Key Key, Key SecondKey, PadButton? Pad);

public static class GameActions
{
    public static readonly IReadOnlyList<GameAction> All =
    [
        new("forward", "前進", Key.W, Key.Up, null),
        new("back", "後退", Key.S, Key.Down, null),
        new("turn_left", "左旋回", Key.A, Key.Left, null),
        new("turn_right", "右旋回", Key.D, Key.Right, null),
        new("turret_left", "砲塔を左へ", Key.Q, Key.None, PadButton.LeftShoulder),
        new("turret_right", "砲塔を右へ", Key.E, Key.None, PadButton.RightShoulder),
        new("fire", "射撃", Key.Space, Key.None, PadButton.South),
        new("zoom_in", "ズームイン", Key.Z, Key.None, null),
        new("zoom_out", "ズームアウト", Key.X, Key.None, null),
        new("camera", "視点の切替", Key.C, Key.None, PadButton.North),
        new("air_support", "航空支援", Key.F, Key.None, PadButton.West),
        new("stage_list", "ステージ選択", Key.Tab, Key.None, null),
        new("pause", "一時停止・閉じる", Key.Escape, Key.None, PadButton.Start),
        new("share", "スクリーンショット共有", Key.P, Key.None, null),
        new("watch_ad", "動画で航空支援 +1", Key.V, Key.None, null),
    ];

    public static GameAction? Named(string name) => All.FirstOrDefault(a => a.Name == name);

    /// <summary>Keys and buttons that stay the menus' own: Enter confirms, F11 is fullscreen, the d-pad moves the focus.</summary>
    public static bool IsReserved(DevicePress press) =>
        press.Pad is PadButton.DpadUp or PadButton.DpadDown or PadButton.DpadLeft or PadButton.DpadRight
        || (press.Pad is null && press.Key is Key.Enter or Key.F11 or Key.None);

    /// <summary>How a key or button is written on the screen.</summary>
    public static string Caption(Key key) => key switch
    {
        Key.None => "—",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => KeyNames.NameOf(key),
        _ => key.ToString(),
    };

    public static string Caption(PadButton? pad) => pad switch
    {
        null => "—",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        _ => pad.Value.ToString(),
    };
}
