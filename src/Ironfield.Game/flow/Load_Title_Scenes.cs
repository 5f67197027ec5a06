using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>The boot scene's timer: after three seconds the title replaces it.</summary>
public sealed class Load_Title_Scenes : Behaviour
{
    private float step_time;

    protected override void Started() => step_time = 0f;

    protected override void Step()
    {
        step_time += FrameTime;
        if (step_time >= 3.0f) Runtime.Scenes.Load("Title");
    }
}
