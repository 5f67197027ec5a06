namespace Ironfield.Game.Enemies;

/// <summary>The defence stage's pursuit: enemies head for the defended facility, silently.</summary>
public sealed class Chase_Defence : Pursuit<Chase_Defence>
{
    protected override string QuarryName => "Def_Tower";
}
