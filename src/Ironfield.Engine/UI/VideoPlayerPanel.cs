/*
 * Mirrors the ad network's current video onto a frame, a progress bar and a countdown after each
 * step, and hands skip and visit requests back to that video. It keeps no playback state of its
 * own.
 */
using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Services;

namespace Ironfield.Engine.UI;

/// <summary>The player of the rewarded video: progress, the time left until the reward, skip and visit.</summary>
[RunsWhileHeld]
public sealed class VideoPlayerPanel : Behaviour
{
    public SceneObject? Frame;
    public Slider? Progress;
    public Label? Countdown;

    /// <summary>The countdown's text; {0} is the whole seconds left.</summary>
    public string CountdownFormat = "{0}";
    public string EarnedText = "";

    protected internal override void AfterStep()
    {
        var video = AdNetwork.Of(Runtime).Video;
        Frame?.SetActive(video.IsPlaying);
        if (!video.IsPlaying) return;
        // The 1 ms floor keeps the division below defined for a zero length, and capping watched
        // at length keeps the fraction at 1 or less.
        double length = Math.Max(video.Length.TotalSeconds, 1e-3);
        double watched = Math.Min(video.Watched.TotalSeconds, length);
        if (Progress is not null)
        {
            Progress.Max = 1f;
            Progress.Value = (float)(watched / length);
        }
        if (Countdown is not null)
        {
            // Rounding up holds the count at 1 to the end: 29.2 s of 30 leaves 0.8, shown as 1.
            int left = (int)Math.Ceiling(length - watched);
            Countdown.Text = left > 0 ? string.Format(CultureInfo.CurrentCulture, CountdownFormat, left) : EarnedText;
        }
    }

    public void Skip() => AdNetwork.Of(Runtime).Video.Skip();

    public void Visit() => AdNetwork.Of(Runtime).Video.Visit();
}
