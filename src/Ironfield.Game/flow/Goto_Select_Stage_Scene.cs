using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Game.Cameras;

namespace Ironfield.Game.Flow;

/// <summary>Opens the stage list over a running stage (play held) and closes it again; a list opened by a stage clear cannot be closed.</summary>
public sealed class Goto_Select_Stage_Scene : Behaviour
{
    public SceneObject? Stage_Select;
    public SceneObject? Open_btn;
    public SceneObject? Clos_btn;
    private DeviceOrientation PrevOrientation;
    public float scale = 1f;

    protected override void Started()
    {
        PrevOrientation = getOrientation();
        // The opener in "Main" has no close button of its own; the one in the list does.
        Clos_btn?.SetActive(Runtime.Prefs().GetInt("Clear_Now") != 1);
    }

    protected override void Step()
    {
        var o = getOrientation();
        if (o != PrevOrientation) PrevOrientation = o;
    }

    // Its key works under an open list too; a second list never stacks on the first.
    public void Go_Select() => StageList.OpenByPlayer(Runtime);

    public void Close_Select() => StageList.Close(Runtime);

    private DeviceOrientation getOrientation() => ScreenOrientation.Read(Runtime);
}
