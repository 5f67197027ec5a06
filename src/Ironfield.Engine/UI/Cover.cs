using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// A panel that covers the field (an interstitial, a video, the share sheet): while it is up the world
/// is held, and the screen's input goes to the controls inside it alone.
/// </summary>
public sealed class Cover : Component
{
    /// <summary>A pause stops the covers' own clock too: ads and videos under it wait.</summary>
    public bool Pauses;

    protected internal override void Activated() => Runtime.Hold.Hold(this, Pauses);
    protected internal override void Deactivated() => Runtime.Hold.Release(this);
    protected internal override void Destroyed() => Runtime.Hold.Release(this);
}
