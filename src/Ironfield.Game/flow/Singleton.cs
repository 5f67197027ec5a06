using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>Keeps the first object that carries it across scene loads; copies that arrive with a reloaded scene remove themselves.</summary>
public sealed class Singleton : Behaviour
{
    /// <summary>The kept one of the running game; each runtime keeps its own for the whole run.</summary>
    public static Singleton? Instance => Runtime.Current?.GetService<Kept>()?.One;

    private sealed class Kept
    {
        public Singleton? One;
    }

    protected override void Created()
    {
        var kept = Runtime.Own(static () => new Kept());
        if (kept.One is { Owner.IsDestroyed: false }) Runtime.DestroyNow(Owner);
        else kept.One = this;
        Runtime.Keep(Owner);
    }
}
