/*
 * Drives whole frames through headless hosts and checks where input, frame steps, physics steps
 * and inserted phases fall within them. EarlyWatcher and Volume write strings stamped with the
 * runtime's counters, and the tests compare the collected lists with the exact sequence expected.
 * The UI tests build their scene from Screen and register the content kinds before loading it; the
 * physics tests build theirs on a PhysicsStage, and the last test steps a bare Runtime on measured
 * time.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Tests.Physics;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.Core;

/// <summary>Steps before anything else would, and notes what the button showed then.</summary>
[RunOrder(int.MinValue)]
public sealed class EarlyWatcher : Behaviour
{
    /// <summary>
    /// One entry per step, frame number first, such as "2:pressed". Its count therefore tells how
    /// many frame steps have run, which the phase test reads from inside its probe.
    /// </summary>
    public List<string> Seen { get; } = new();
    protected internal override void Step() =>
        Seen.Add($"{Runtime.Clock.FrameCount}:{(Runtime.Find("Canvas/Fire")!.Get<Button>()!.IsPressed ? "pressed" : "up")}");
}

/// <summary>The order of a frame's phases and what each host does around them.</summary>
public class FrameContractTests
{
    /// <summary>
    /// With the doubled dollar sign, single braces are plain JSON and only doubled ones are filled
    /// in. When covered, the canvas gets a Cover beside its Canvas, which holds the world while the
    /// button stays the same.
    /// </summary>
    private static string Screen(bool covered) => $$"""
        {"objects": [
          {"name": "Watcher", "components": [{"type": "EarlyWatcher"}]},
          {"name": "Canvas", "components": [{"type": "Canvas"}{{(covered ? ", {\"type\": \"Cover\"}" : "")}}], "children": [
            {"name": "Fire", "components": [{"type": "UiRect", "Size": [100, 100]}, {"type": "Button", "Key": "q"}]}
          ]}
        ]}
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UI_input_reaches_the_controls_before_any_frame_step_and_while_the_world_is_held(bool covered)
    {
        using var t = new TestContent().Scene("Screen", Screen(covered));
        PlatformSetup.RegisterContentKinds(t.Runtime);
        // The key goes down in frame 2 and up in frame 4, so the button shows as pressed in frames
        // 2 and 3.
        var script = InputScript.Parse("test", ["2 down q", "4 up q"]);
        var host = new HeadlessHost(t.Runtime, 0.02f, script);
        t.Load("Screen");
        var button = t.Get("Canvas/Fire").Get<Button>()!;
        var pressed = new List<int>();
        button.Pressed += () => pressed.Add(t.Runtime.Clock.FrameCount);
        host.Run(5);

        // One entry only: holding the key through frame 3 does not raise Pressed again.
        Assert.Equal([2], pressed);
        Assert.False(button.IsPressed);
        var watcher = t.Get("Watcher").Get<EarlyWatcher>()!;
        // Under the cover the world's behaviours never step, yet the button under it was worked.
        if (covered) Assert.Empty(watcher.Seen);
        else Assert.Equal(["1:up", "2:pressed", "3:pressed", "4:up", "5:up"], watcher.Seen);
    }

    [Fact]
    public void A_phase_put_in_from_above_runs_in_its_place_each_frame_and_is_timed()
    {
        using var t = new TestContent().Scene("Screen", Screen(covered: false));
        PlatformSetup.RegisterContentKinds(t.Runtime);
        t.Load("Screen");
        var watcher = t.Get("Watcher").Get<EarlyWatcher>()!;
        var stepsSeen = new List<int>();
        // Reading the watcher's count places the probe: 1, 2, 3 means that each frame's step was
        // already done when it ran. The sleep gives the timing below a floor of 2 ms.
        t.Runtime.Phases.Insert("probe", before: "timed routines", () => { stepsSeen.Add(watcher.Seen.Count); Thread.Sleep(2); });
        t.Host.Run(3);

        Assert.Equal([1, 2, 3], stepsSeen);
        var names = t.Runtime.Phases.All.Select(p => p.Name).ToList();
        // UI input stands directly before the frame steps, which is why even a behaviour with the
        // lowest run order sees the button already worked.
        Assert.Equal(names.IndexOf("frame steps") - 1, names.IndexOf(UiInput.PhaseName));
        Assert.InRange(t.Runtime.Phases.All.Single(p => p.Name == "probe").LastMs, 2, 1000);
        // A name already taken and an unknown anchor are refused with different exceptions.
        Assert.Throws<InvalidOperationException>(() => t.Runtime.Phases.Insert("probe", before: "drawing", () => { }));
        Assert.Throws<ArgumentException>(() => t.Runtime.Phases.Insert("other", before: "no such phase", () => { }));
    }

    /// <summary>Notes its start and its trigger events in one list, with the frame and the physics step.</summary>
    private sealed class Volume : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame that starts this behaviour, since Started writes to
        /// it.
        /// </summary>
        public List<string> Notes = null!;
        public Action? OnEnter;
        private string Now => $"{Owner.Name}@{Runtime.Clock.FrameCount}.{Runtime.Physics.StepCount}";
        protected internal override void Started() => Notes.Add($"started {Now}");
        protected internal override void TriggerEntered(Collider other)
        {
            // Noted before the callback, so whatever the callback spawns comes later in the list.
            Notes.Add($"enter {Now}");
            OnEnter?.Invoke();
        }
    }

    /// <summary>
    /// Notes and OnEnter are set after Add, which works because Started waits for a later point in
    /// the frame loop.
    /// </summary>
    private static SceneObject SpawnVolume(PhysicsStage stage, string name, List<string> notes, Action? onEnter = null)
    {
        var o = stage.Box(name, Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var v = o.Add<Volume>();
        v.Notes = notes;
        v.OnEnter = onEnter;
        return o;
    }

    [Fact]
    public void A_volume_spawned_between_frames_starts_before_its_first_trigger_event_in_its_first_frame()
    {
        using var stage = new PhysicsStage();
        // The small shell rests at the origin without gravity, so it lies inside any volume
        // spawned there and overlaps it from the first step on.
        var shell = stage.Box("Shell", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        stage.Body(shell, gravity: false);
        stage.Run(3);
        var notes = new List<string>();
        SpawnVolume(stage, "Target", notes);
        stage.Run(2);

        // The start comes in frame 4 before that frame's step, the event after it. The second
        // frame adds nothing, as a lasting overlap is not entered twice.
        Assert.Equal(["started Target@4.3", "enter Target@4.4"], notes);
    }

    [Fact]
    public void A_volume_spawned_by_a_trigger_event_starts_before_the_next_step_of_the_same_frame()
    {
        // Three steps a frame: the second volume comes to life in the first step's events.
        using var stage = new PhysicsStage(frameTime: 3f / 60f);
        var shell = stage.Box("Shell", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        stage.Body(shell, gravity: false);
        var notes = new List<string>();
        SpawnVolume(stage, "First", notes, onEnter: () => SpawnVolume(stage, "Second", notes));
        stage.Run(1);

        // Second starts with the step count still at 1 and is entered at 2, so its start falls
        // between two steps of one frame.
        Assert.Equal(["started First@1.0", "enter First@1.1", "started Second@1.1", "enter Second@1.2"], notes);
    }

    /// <summary>
    /// At 60 steps a second, 0.05 s owes 3 steps, within a cap of 5, while 0.1 s owes 6, so a cap
    /// of 2 drops 4.
    /// </summary>
    [Theory]
    [InlineData(5, 0.05f, 0)]
    [InlineData(5, 0.1f, 1)]     // six steps owed, five run
    [InlineData(2, 0.1f, 4)]
    public void Steps_beyond_the_cap_are_counted_and_the_game_runs_slowly_for_a_second(int cap, float slowFrame, long dropped)
    {
        using var stage = new PhysicsStage();
        stage.Physics.MaxStepsPerFrame = cap;
        stage.Run(10);
        stage.Host.FrameTime = slowFrame;
        stage.Run(1);

        Assert.Equal(dropped, stage.Physics.DroppedSteps);
        Assert.Equal(dropped > 0, stage.Physics.RunningSlowly);
        stage.Host.FrameTime = 1f / 60f;
        // Sixty-one frames are just over a second: the slow flag clears, while the dropped count
        // stays as a running total.
        stage.Run(61);
        Assert.Equal(dropped, stage.Physics.DroppedSteps);
        Assert.False(stage.Physics.RunningSlowly);
    }

    [Fact]
    public void A_host_stops_at_its_frame_limit_and_measures_frames_when_no_frame_time_is_fixed()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var host = new HeadlessHost(runtime) { FrameLimit = 4, FixedFrameTime = null };
        var times = new List<float>();
        runtime.CreateObject("Clock").Add<Probe>();
        // Six calls against a limit of 4: the last two must leave the frame count alone.
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            times.Add(runtime.Clock.FrameTime);
            Thread.Sleep(5);
        }

        Assert.Equal(4, runtime.Clock.FrameCount);
        Assert.True(host.Finished);
        // The first frame has no earlier one to measure from and takes a sixtieth of a second.
        Assert.Equal(1f / 60f, times[0]);
        // Only frames 2 to 4 are measured ones. The lower bound sits a little under the 5 ms sleep
        // to leave the timer some slack.
        Assert.All(times.Skip(1).Take(3), dt => Assert.InRange(dt, 0.004f, FrameClock.MaxFrameTime));
    }
}
