using Ironfield.Engine.Core;
using Ironfield.Engine.Services;

namespace Ironfield.Engine.UI;

/// <summary>Draws the share sheet while something is shared: the picture, its subject and text, and the sheet's offers.</summary>
[RunsWhileHeld]
public sealed class ShareSheetPanel : Behaviour
{
    public SceneObject? Frame;
    public Image? Preview;
    public Label? SubjectLabel;
    public Label? TextLabel;
    public Label? StatusLabel;

    // What is on show is a share, not a path or a file time: the world's state must not hang on where
    // this machine keeps its cache or when it wrote a file.
    private SharedItem? _shown;

    protected internal override void AfterStep()
    {
        var item = ShareSheet.Of(Runtime).Current;
        Frame?.SetActive(item is not null);
        if (item is null) return;
        if (SubjectLabel is not null) SubjectLabel.Text = item.Subject;
        if (TextLabel is not null) TextLabel.Text = item.Text;
        if (StatusLabel is not null) StatusLabel.Text = ShareSheet.Of(Runtime).Status;
        ShowPicture(item);
    }

    // Every capture is a new share of the same file name, written before it is shared.
    private void ShowPicture(SharedItem item)
    {
        if (Preview is null || ReferenceEquals(item, _shown)) return;
        _shown = item;
        try { Preview.Sprite = Sprite.FromFile(item.FilePath); }
        catch (Exception e) when (e is IOException or FormatException) { Preview.Sprite = null; }
    }

    public void Save() => ShareSheet.Of(Runtime).SaveToPictures();

    public void OpenViewer() => ShareSheet.Of(Runtime).OpenInViewer();

    public void Close() => ShareSheet.Of(Runtime).Close();
}
