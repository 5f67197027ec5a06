using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Autopilot;

/// <summary>On the title: after a while without a key, a click or a move of the mouse, the autopilot shows the game.</summary>
public sealed class AttractMode : Behaviour
{
    public float idleSeconds = 30f;
    public string mode = "any";
    private float idle;
    private Vector2 lastPointer;

    protected override void Started() => lastPointer = Runtime.Input.Pointer;

    protected override void Step()
    {
        var input = Runtime.Input;
        bool touched = input.KeysWentDown.Any() || input.PointerWentDown || input.Wheel != 0f || input.Pointer != lastPointer;
        lastPointer = input.Pointer;
        idle = touched ? 0f : idle + FrameTime;
        if (idle < idleSeconds || AttractSession.Of(Runtime) is not null) return;
        idle = 0f;
        AttractSession.Begin(Runtime, PilotModes.Parse(mode));
    }
}
