using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>Names the current stage in the flag record when it starts.</summary>
public sealed class Now_Stage_name : Behaviour
{
    public string Stage_name = "";

    protected override void Started() => Chara_Flag.Instance.Static_Now_Stage_Flag = Stage_name;
}
