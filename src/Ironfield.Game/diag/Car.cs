using Ironfield.Engine.Core;

namespace Ironfield.Game.Diag;

/// <summary>Says it is alive in the log, every frame.</summary>
public sealed class Car : Behaviour
{
    protected override void Step() => Log("かー！");
}
