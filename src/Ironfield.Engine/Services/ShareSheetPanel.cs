using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Services;

/// <summary>Draws the share sheet while something is shared: the picture, its subject and text, and the sheet's offers.</summary>
[RunsWhileHeld]
public sealed class ShareSheetPanel : Behaviour
{
    public SceneObject? Frame;
    public Image? Preview;
    public Label? SubjectLabel;
    public Label? TextLabel;
    public Label? StatusLabel;

    private string? _shownFile;
    private DateTime _shownStamp;

    protected internal override void AfterStep()
    {
        var item = ShareSheet.Of(Runtime).Current;
        Frame?.SetActive(item is not null);
        if (item is null) return;
        if (SubjectLabel is not null) SubjectLabel.Text = item.Subject;
        if (TextLabel is not null) TextLabel.Text = item.Text;
        if (StatusLabel is not null) StatusLabel.Text = ShareSheet.Of(Runtime).Status;
        ShowPicture(item.FilePath);
    }

    // The same file name comes back with every capture: look at its time, not just its name.
    private void ShowPicture(string file)
    {
        if (Preview is null) return;
        var stamp = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : default;
        if (file == _shownFile && stamp == _shownStamp) return;
        _shownFile = file;
        _shownStamp = stamp;
        try { Preview.Sprite = Sprite.FromFile(file); }
        catch (Exception e) when (e is IOException or FormatException) { Preview.Sprite = null; }
    }

    public void Save() => ShareSheet.Of(Runtime).SaveToPictures();

    public void OpenViewer() => ShareSheet.Of(Runtime).OpenInViewer();

    public void Close() => ShareSheet.Of(Runtime).Close();
}
