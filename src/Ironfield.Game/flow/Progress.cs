using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Flow;

public static class Progress
{
    /// <summary>The saved progress of this run.</summary>
    public static PrefStore Prefs(this Runtime runtime) => runtime.Service<PrefStore>();
}
