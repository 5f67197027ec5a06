using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>Keeps the first object that carries it across scene loads; copies that arrive with a reloaded scene remove themselves.</summary>
public sealed class Singleton : Behaviour
{
    public static Singleton? Instance { get; private set; }

    protected override void Created()
    {
        if (Instance is { Owner.IsDestroyed: false }) Runtime.DestroyNow(Owner);
        else Instance = this;
        Runtime.Keep(Owner);
    }

    /// <summary>Forgets the kept instance, as a new process would; tests run many games in one.</summary>
    internal static void Reset() => Instance = null;
}
