using Ironfield.Engine.Core;

namespace Ironfield.Game.Diag;

/// <summary>
/// Whether the diagnostics overlay is shown: one switch per runtime, off until F3 or a setting turns it on,
/// kept across scene loads so the overlay of the next stage shows what the last one did.
/// </summary>
public sealed class Diagnostics
{
    public bool Shown { get; set; }

    public static Diagnostics Of(Runtime runtime)
    {
        if (runtime.GetService<Diagnostics>() is { } known) return known;
        var made = new Diagnostics();
        runtime.SetService(made);
        return made;
    }
}
