using Ironfield.Engine.Core;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Where the autopilot sits in a runtime: once a frame, after the devices and scripts have had their say
/// and before any behaviour reads the input, the pilot at the controls (if any) takes its turn.
/// </summary>
public sealed class PilotSeat
{
    private PilotSeat() { }

    public Pilot? Pilot { get; private set; }

    /// <summary>Runs every frame after the pilot's turn, seat taken or not: the title's demonstration watches here.</summary>
    public event Action<Pilot?>? Ticked;

    public static PilotSeat Of(Runtime runtime)
    {
        if (runtime.GetService<PilotSeat>() is { } seat) return seat;
        seat = new PilotSeat();
        runtime.SetService(seat);
        runtime.AddTicker(seat.Tick);
        return seat;
    }

    public void Take(Pilot pilot) => Pilot = pilot;

    public void Leave(Runtime runtime)
    {
        Pilot?.Hands.LetGo(runtime.Input);
        Pilot = null;
    }

    private void Tick()
    {
        Pilot?.Tick();
        Ticked?.Invoke(Pilot);
    }
}
