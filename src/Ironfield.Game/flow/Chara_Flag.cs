using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>
/// The flags shared by every loaded scene, one record for the whole of a run: scene loads leave it alone, and it is
/// never saved. Each runtime keeps its own, so games under test never see each other's.
/// </summary>
public sealed class Chara_Flag
{
    public static Chara_Flag Instance => Of(Runtime.Current ?? throw new InvalidOperationException("the flags belong to a running game"));

    public static Chara_Flag Of(Runtime runtime) => runtime.Own(static () => new Chara_Flag());

    public string Static_Now_Stage_Flag = "";
    public string Static_Now_Stage_Info = "";
    /// <summary>1 while play is live, 0 while it is held under the stage list.</summary>
    public int Static_Controll_Flag;
    public int Static_Addressables_Flag;
    public int Static_Enemy_Wave_S6 = 100;
    public int Static_Def_HP;

    private Chara_Flag() { }
}
