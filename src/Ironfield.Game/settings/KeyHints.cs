using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Settings;

/// <summary>
/// Key hints from the bindings as they stand. A text drawn anywhere may name an action's keys by token:
/// "{key:fire}" its first key (its second where the first slot is empty), "{key2:forward}" its second,
/// "{keys:fire}" both, "{pad:fire}" its pad button; code that builds a text asks <see cref="Keys"/> and <see cref="Pad"/>.
/// </summary>
public static class KeyHints
{
    private const string Unbound = "—";

    public static void Install(Runtime runtime)
    {
        var tokens = TextTokens.Of(runtime);
        tokens.Define("key", a => Key(runtime, a));
        tokens.Define("key2", a => Of(runtime, a, b => GameActions.Caption(b.Bindings.KeyOf(b.Action, 1))));
        tokens.Define("keys", a => Keys(runtime, a));
        tokens.Define("pad", a => Pad(runtime, a));
    }

    /// <summary>The key to press for <paramref name="action"/> (a <see cref="GameAction.Name"/>): "F", "—" when it has none.</summary>
    public static string Key(Runtime runtime, string action) => Of(runtime, action, b =>
    {
        var first = b.Bindings.KeyOf(b.Action, 0);
        return GameActions.Caption(first != Engine.Input.Key.None ? first : b.Bindings.KeyOf(b.Action, 1));
    });

    /// <summary>Both keys of <paramref name="action"/>: "W / Up", or the one it has.</summary>
    public static string Keys(Runtime runtime, string action) => Of(runtime, action, b =>
    {
        var keys = new[] { b.Bindings.KeyOf(b.Action, 0), b.Bindings.KeyOf(b.Action, 1) }.Where(k => k != Engine.Input.Key.None).ToList();
        return keys.Count == 0 ? Unbound : string.Join(" / ", keys.Select(GameActions.Caption));
    });

    /// <summary>The pad button of <paramref name="action"/>: "A", "—" when it has none.</summary>
    public static string Pad(Runtime runtime, string action) =>
        Of(runtime, action, b => GameActions.Caption(b.Bindings.PadOf(b.Action)));

    // A name that is no action is shown as written, so a slip in the content is seen, not hidden.
    private static string Of(Runtime runtime, string action, Func<(Bindings Bindings, GameAction Action), string> caption) =>
        GameActions.Named(action) is { } a ? caption((GameSettings.Of(runtime).Current.Bindings, a)) : action;
}
