using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game;

/// <summary>
/// Lines the player must read about their saved progress or the content: one at a time across the bottom of
/// the screen (template "Notice"), ten seconds each, whatever scenes come and go.
/// </summary>
public sealed class PlayerNotices : Behaviour
{
    public const float Seconds = 10f;

    // The notice's font size and the space between lines.
    private const float LineHeight = 21f;

    private readonly Queue<string> _waiting = new();
    private SceneObject? _shown;
    private float _left;

    /// <summary>The runtime's notice board, made and kept on first use.</summary>
    public static PlayerNotices Of(Runtime runtime)
    {
        if (runtime.GetService<PlayerNotices>() is { } board) return board;
        var holder = runtime.CreateObject("Notices");
        runtime.Keep(holder);
        board = holder.Add<PlayerNotices>();
        runtime.SetService(board);
        return board;
    }

    /// <summary>Queues the line and puts it up at once when nothing else is showing.</summary>
    public void Show(string text)
    {
        _waiting.Enqueue(text);
        if (_shown is null) Next();
    }

    /// <summary>Takes down what is showing and forgets what waits: it no longer holds.</summary>
    public void Clear()
    {
        _waiting.Clear();
        _left = 0f;
        if (_shown is not null) Runtime.DestroyNow(_shown);
        _shown = null;
    }

    protected override void Step()
    {
        if (_shown is null) return;
        _left -= FrameTime;
        if (_left > 0f) return;
        Runtime.DestroyNow(_shown);
        _shown = null;
        Next();
    }

    private void Next()
    {
        if (!_waiting.TryDequeue(out var text)) return;
        _shown = Runtime.Spawn(Runtime.Content.GetTemplate("Notice"), Vector3.Zero, Quaternion.Identity);
        // Broken into lines in the language it is shown in, since a translation is as long as it is.
        var lines = NoticeLines.Wrap(TextTable.Of(Runtime).Show(text));
        var label = _shown.FindChild("Text")!;
        label.Get<Label>()!.Text = string.Join('\n', lines);
        float taller = (lines.Count - 1) * LineHeight;
        foreach (var part in new[] { label, _shown.FindChild("Back")! })
            if (part.Get<UiRect>() is { } box) box.Size = box.Size with { Y = box.Size.Y + taller };
        Runtime.Keep(_shown);
        _left = Seconds;
    }
}
