using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>The running figures of the stage on the field: world time since it began, shells fired, shells that hit a target (each shell once).</summary>
public sealed class MissionTally : Behaviour
{
    private double _startedAt;
    private readonly HashSet<SceneObject> _hitBy = new();

    public int Shots { get; private set; }
    public int Hits { get; private set; }

    /// <summary>Seconds of play; a paused game adds none.</summary>
    public float Elapsed => (float)(Runtime.Clock.Time - _startedAt);

    /// <summary>The tally of the stage now loaded, if there is one.</summary>
    public static MissionTally? Of(Runtime runtime) => runtime.Find("GameManager")?.Get<MissionTally>();

    protected override void Started() => _startedAt = Runtime.Clock.Time;

    public void CountShot() => Shots++;

    /// <summary>A shell counts once, however many volumes it enters or how often it bounces back into one.</summary>
    public void CountHit(SceneObject shell)
    {
        if (_hitBy.Add(shell)) Hits++;
    }
}
