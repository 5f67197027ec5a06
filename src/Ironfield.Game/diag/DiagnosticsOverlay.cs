using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Diag;

/// <summary>
/// The diagnostics overlay: F3 shows or hides every child of its object (the frame read-out and whatever the
/// scene puts there, such as the memory read-out), paused or not. The frame read-out gives frames a second
/// and frame times over the last half second, and says when physics is dropping steps; the phase read-out
/// names the frame's costliest phases with their mean times.
/// </summary>
[RunsWhileHeld]
public sealed class DiagnosticsOverlay : Behaviour
{
    /// <summary>Seconds of frames each figure is taken over.</summary>
    public const float Span = 0.5f;

    public Label? FrameText;
    public Label? PhaseText;

    private const int PhasesShown = 6;
    private readonly List<FramePhase> _costliest = new();
    private readonly System.Text.StringBuilder _phaseLine = new();

    private bool _shown;
    private int _frames;
    private float _seconds;
    private float _longest;

    protected override void Started() => Show(Diagnostics.Of(Runtime).Shown);

    protected override void Step()
    {
        var diagnostics = Diagnostics.Of(Runtime);
        if (Runtime.Input.WentDown(Key.F3)) diagnostics.Shown = !diagnostics.Shown;
        // A setting may have changed it too.
        if (_shown != diagnostics.Shown) Show(diagnostics.Shown);
        if (_shown) Measure(Runtime.Clock.FrameTime);
    }

    private void Show(bool shown)
    {
        _shown = shown;
        foreach (var child in Owner.Children.ToList()) child.SetActive(shown);
        _frames = 0;
        _seconds = _longest = 0f;
    }

    private string PhaseLine()
    {
        _costliest.Clear();
        _costliest.AddRange(Runtime.Phases.All);
        _costliest.Sort((a, b) => b.MeanMs.CompareTo(a.MeanMs));
        _phaseLine.Clear();
        for (int i = 0; i < Math.Min(PhasesShown, _costliest.Count); i++)
        {
            if (i > 0) _phaseLine.Append("   ");
            _phaseLine.Append(CultureInfo.InvariantCulture, $"{_costliest[i].Name} {_costliest[i].MeanMs:0.00}");
        }
        return _phaseLine.Append(" ms").ToString();
    }

    private void Measure(float frameTime)
    {
        _frames++;
        _seconds += frameTime;
        _longest = Math.Max(_longest, frameTime);
        if (_seconds < Span || FrameText is null) return;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{_frames / _seconds:0} fps  {_seconds / _frames * 1000f:0.0} ms (longest {_longest * 1000f:0.0} ms)");
        FrameText.Text = Runtime.Physics.RunningSlowly ? text + "  running slowly" : text;
        if (PhaseText is not null) PhaseText.Text = PhaseLine();
        _frames = 0;
        _seconds = _longest = 0f;
    }
}
