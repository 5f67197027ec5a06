namespace Ironfield.Game.Flow;

/// <summary>
/// The process-wide flags shared by every loaded scene. Never saved; scene loads leave it alone.
/// </summary>
public sealed class Chara_Flag
{
    public static Chara_Flag Instance { get; private set; } = new();

    public string Static_Now_Stage_Flag = "";
    public string Static_Now_Stage_Info = "";
    /// <summary>1 while play is live, 0 while it is held under the stage list.</summary>
    public int Static_Controll_Flag;
    public int Static_Addressables_Flag;
    public int Static_Enemy_Wave_S6 = 100;
    public int Static_Def_HP;

    private Chara_Flag() { }

    /// <summary>A fresh record, as at process start; tests run many games in one process.</summary>
    internal static void Reset() => Instance = new Chara_Flag();
}
