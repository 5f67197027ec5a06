using Ironfield.Engine.Input;

namespace Ironfield.Game.Settings;

/// <summary>The player's keys and pad button for every action: two keyboard slots and one pad slot each.</summary>
public sealed class Bindings
{
    public const int PadSlot = 2;

    private readonly Dictionary<string, (Key[] Keys, PadButton? Pad)> _by = new(StringComparer.Ordinal);

    public Bindings()
    {
        foreach (var a in GameActions.All) _by[a.Name] = ([a.Key, a.SecondKey], a.Pad);
    }

    public Key KeyOf(GameAction action, int slot) => _by[action.Name].Keys[slot];
    public PadButton? PadOf(GameAction action) => _by[action.Name].Pad;

    /// <summary>
    /// Puts <paramref name="press"/> in an action's slot (0 or 1 for a key, <see cref="PadSlot"/> for a pad
    /// button). Refused, with the action that has it, when another action or slot already has it; refused
    /// with no action when the key is the menus' own or the slot takes the other kind.
    /// </summary>
    public BindResult Bind(GameAction action, int slot, DevicePress press)
    {
        bool pad = slot == PadSlot;
        if (GameActions.IsReserved(press) || pad != press.Pad.HasValue) return BindResult.Reserved;
        foreach (var other in GameActions.All)
            for (int s = 0; s <= PadSlot; s++)
            {
                if (other == action && s == slot) continue;
                bool taken = s == PadSlot ? pad && PadOf(other) == press.Pad : !pad && KeyOf(other, s) == press.Key;
                if (taken) return BindResult.TakenBy(other);
            }
        var (keys, oldPad) = _by[action.Name];
        if (pad) _by[action.Name] = (keys, press.Pad);
        else
        {
            var copy = (Key[])keys.Clone();
            copy[slot] = press.Key;
            _by[action.Name] = (copy, oldPad);
        }
        return BindResult.Done;
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(GameAction action, int slot)
    {
        var (keys, pad) = _by[action.Name];
        if (slot == PadSlot) _by[action.Name] = (keys, null);
        else
        {
            var copy = (Key[])keys.Clone();
            copy[slot] = Key.None;
            _by[action.Name] = (copy, pad);
        }
    }

    /// <summary>Device keys in the place of the game's: each slot's key reads as that slot's default key (the first slot's where it has none).</summary>
    public void ApplyTo(KeyBindings bindings)
    {
        var keys = new List<(Key, Key)>();
        var pads = new List<(PadButton?, PadButton)>();
        foreach (var a in GameActions.All)
        {
            var (bound, pad) = _by[a.Name];
            keys.Add((bound[0], a.Key));
            keys.Add((bound[1], a.SecondKey != Key.None ? a.SecondKey : a.Key));
            if (a.Pad is { } gamePad) pads.Add((pad, gamePad));
        }
        bindings.Set(keys, pads);
    }
}

/// <summary>What became of a binding: done, refused as the menus' own, or refused as taken by another action.</summary>
public readonly record struct BindResult(bool Bound, GameAction? Holder)
{
    public static readonly BindResult Done = new(true, null);
    public static readonly BindResult Reserved = new(false, null);
    public static BindResult TakenBy(GameAction holder) => new(false, holder);
}
