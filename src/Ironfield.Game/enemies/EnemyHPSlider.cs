using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Enemies;

/// <summary>A structure's health bar, following its <see cref="DestroyObject"/>'s hit points.</summary>
public sealed class EnemyHPSlider : Behaviour
{
    public Slider? slider;
    public DestroyObject? script;

    protected override void Started()
    {
        script = Self.Get<DestroyObject>();
        // The value goes in before the maximum, so a bar whose maximum was lower clips it until the first frame step.
        slider!.Value = script!.objectHP;
        slider.Max = script.objectHP;
    }

    protected override void Step() => slider!.Value = Self.Get<DestroyObject>()!.objectHP;
}
