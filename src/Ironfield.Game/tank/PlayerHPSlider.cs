/*
 * Copies the tankHP of the TankHealth on the same object to a UI slider: the value at start also
 * sets the bar's maximum, and each step refreshes the current value.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>The tank's health bar: the starting health fills it.</summary>
public sealed class PlayerHPSlider : Behaviour
{
    public Slider? slider;
    private TankHealth? script;

    protected override void Started()
    {
        script = Self.Get<TankHealth>()!;
        var bar = slider!;
        bar.Value = script.tankHP;
        bar.Max = script.tankHP;
    }

    protected override void Step()
    {
        script = Self.Get<TankHealth>()!;
        slider!.Value = script.tankHP;
    }
}
