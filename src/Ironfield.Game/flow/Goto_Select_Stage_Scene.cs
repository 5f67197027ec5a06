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

    public void Go_Select()
    {
        // A second press (its key works under the open list) would stack a second list.
        if (Runtime.Scenes.IsLoaded("Stage_Select") || Runtime.Scenes.IsLoadPending("Stage_Select")) return;
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        Runtime.Scenes.Load("Stage_Select", additive: true);
    }

    public void Close_Select()
    {
        Chara_Flag.Instance.Static_Controll_Flag = 1;
        Runtime.Scenes.Unload("Stage_Select");
    }

    private DeviceOrientation getOrientation() => ScreenOrientation.Read(Runtime);
}
