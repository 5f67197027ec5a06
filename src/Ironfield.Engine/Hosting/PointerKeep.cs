using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// The interface scales with the window, so after a change of size the control the pointer was on lies
/// elsewhere, and a second click at the same spot would land on another. This finds where that control
/// went once the interface has been laid out at the new size, for the host to put the pointer there.
/// </summary>
public sealed class PointerKeep
{
    // Window systems take a few frames to carry a size out.
    private const int FramesToWait = 30;

    private SceneObject? _control;
    private (int W, int H) _awaited;
    private int _framesLeft;

    /// <summary>Notes the control under the pointer now, before the window becomes <paramref name="size"/>.</summary>
    public void Before(Runtime runtime, (int W, int H) size)
    {
        _control = UiInput.Of(runtime).HitTest(runtime.Input.Pointer)?.Object;
        _awaited = size;
        _framesLeft = FramesToWait;
    }

    /// <summary>After a frame: where the pointer should go, once the frame was laid out at the new size; null otherwise.</summary>
    public Vector2? After(Runtime runtime, (int W, int H) screen)
    {
        if (_control is null) return null;
        bool settled = screen == _awaited || _framesLeft <= 1;
        var at = settled && !_control.IsDestroyed ? UiInput.Of(runtime).ScreenPointOver(_control) : null;
        if (at is null && --_framesLeft > 0) return null;
        _control = null;
        return at;
    }
}
