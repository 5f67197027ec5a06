using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Flow;

/// <summary>Shows the chosen mission's caption on the HUD; it starts after the stage controller, which writes it on a first run.</summary>
[RunOrder(100)]
public sealed class StageCaption : Behaviour
{
    public Label? caption;

    protected override void Started()
    {
        var info = Runtime.Prefs().GetString("Now_Stage_Info");
        if (info.Length > 0) caption!.Text = info;
    }
}
