using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>What a menu just did, for whoever gives menus a voice.</summary>
public enum UiCue
{
    Move,
    Choose,
    Back,
}

/// <summary>The runtime's menu cues: the focus moving between a menu's buttons, and a menu button clicked.</summary>
public sealed class UiCues
{
    public event Action<UiCue>? Raised;

    public static UiCues Of(Runtime runtime)
    {
        if (runtime.GetService<UiCues>() is { } cues) return cues;
        cues = new UiCues();
        runtime.SetService(cues);
        return cues;
    }

    internal void Raise(UiCue cue) => Raised?.Invoke(cue);

    /// <summary>A click on a menu's button: back for one bound to Esc or named so, choose for the rest; on-screen controls say nothing.</summary>
    internal static void Clicked(Button button)
    {
        var o = button.Owner;
        bool inMenu = false;
        for (var x = o; x is not null && !inMenu; x = x.Parent) inMenu = x.Get<FocusGroup>() is not null;
        if (!inMenu) return;
        bool back = button.BoundKey == Input.Key.Escape || o.Name is "Back" or "Close";
        Of(o.Runtime).Raise(back ? UiCue.Back : UiCue.Choose);
    }
}
