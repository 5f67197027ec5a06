using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Sound;

/// <summary>The menus' voice: a tick as the focus moves, a rising pair on a choice, a falling pair on Esc or a back button.</summary>
public sealed class MenuSound
{
    private readonly Runtime _runtime;
    private int _lastFrame = -1;

    private MenuSound(Runtime runtime) => _runtime = runtime;

    public static void Attach(Runtime runtime)
    {
        var sound = new MenuSound(runtime);
        UiCues.Of(runtime).Raised += sound.Heard;
        // Esc closes a cover or opens the pause menu with no button clicked: it is heard as going back.
        runtime.AddTicker(() =>
        {
            if (runtime.Input.WentDown(Key.Escape)) sound.Heard(UiCue.Back);
        });
    }

    private void Heard(UiCue cue)
    {
        // One cue a frame: Esc on a back button is one sound, not two.
        int frame = _runtime.Clock.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        var name = cue switch
        {
            UiCue.Move => "ui_move",
            UiCue.Choose => "ui_choose",
            _ => "ui_back",
        };
        _runtime.GetService<IAudio>()?.Play(_runtime.Content.Load<SoundClip>(name), 0.8f);
    }
}
