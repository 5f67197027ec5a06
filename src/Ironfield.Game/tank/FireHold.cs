using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>
/// The desktop's own ways of holding the fire button: the left mouse button pressed on the field (not on a
/// control, and not while a strike is being aimed, where the click is the strike's), or the gamepad's A or
/// right trigger held.
/// </summary>
internal sealed class FireHold
{
    private bool fieldPress;

    public bool IsHeld(Runtime runtime)
    {
        var input = runtime.Input;
        if (input.PointerWentDown) fieldPress = !UiInput.Of(runtime).PointerOverControl && !Aiming(runtime);
        else if (!input.PointerHeld) fieldPress = false;
        return fieldPress || input.IsPadHeld(PadButton.South) || input.IsPadHeld(PadButton.RightTrigger);
    }

    // The gun steps before the air support, so the tap that ends the aiming still finds it aiming.
    private static bool Aiming(Runtime runtime) => runtime.Find("Tank")?.Get<Air_Support>() is { Targeting: true };
}
