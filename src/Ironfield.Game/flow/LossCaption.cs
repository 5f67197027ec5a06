using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Flow;

/// <summary>The failed-mission screen's line saying what was lost: the tank or the defended facility.</summary>
public sealed class LossCaption : Behaviour
{
    public string Tank = "";
    public string Facility = "";

    protected override void Started() => Self.Get<Label>()!.Text = Defeat.Last == Loss.Facility ? Facility : Tank;
}
