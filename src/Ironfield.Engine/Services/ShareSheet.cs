using System.Diagnostics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Services;

/// <summary>Starts a program; tests hand in one that only records what it was asked to start.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info)
    {
        using var _ = Process.Start(info);
    }
}

/// <summary>What was handed to the sheet: one file (with its type, if given), a subject and a text.</summary>
public sealed record SharedItem(string FilePath, string? MimeType, string Subject, string Text);

/// <summary>One share being put together; each setter returns the request for the next call.</summary>
public sealed class ShareRequest
{
    private readonly ShareSheet _sheet;
    private string? _file;
    private string? _mime;
    private string _subject = "";
    private string _text = "";

    internal ShareRequest(ShareSheet sheet) => _sheet = sheet;

    public ShareRequest AddFile(string path, string? mimeType = null)
    {
        _file = path;
        _mime = mimeType;
        return this;
    }

    public ShareRequest SetSubject(string subject)
    {
        _subject = subject;
        return this;
    }

    public ShareRequest SetText(string text)
    {
        _text = text;
        return this;
    }

    public void Share()
    {
        if (_file is null) throw new InvalidOperationException("a share needs a file");
        _sheet.Open(new SharedItem(_file, _mime, _subject, _text));
    }
}

/// <summary>
/// The desktop's answer to a phone's share sheet. It writes nothing when something is shared: it shows
/// the item in the game's sheet, and the player may copy the picture to their pictures folder or open
/// it in the desktop's viewer.
/// </summary>
public sealed class ShareSheet
{
    private readonly IProcessStarter _starter;
    private readonly AppFolders _folders;
    private readonly Func<DateTime> _now;

    public ShareSheet(IProcessStarter? starter = null, AppFolders? folders = null, Func<DateTime>? now = null)
    {
        _starter = starter ?? new SystemProcessStarter();
        _folders = folders ?? AppIdentity.Current.Folders;
#pragma warning disable RS0030 // a saved picture is named by the local time, as a player expects
        _now = now ?? (() => DateTime.Now);
#pragma warning restore RS0030
    }

    /// <summary>The item on the open sheet; null while it is closed.</summary>
    public SharedItem? Current { get; private set; }

    /// <summary>How the last offer went, for the sheet to show; empty when the sheet opens.</summary>
    public string Status { get; private set; } = "";

    public static ShareSheet Of(Runtime runtime)
    {
        var sheet = runtime.GetService<ShareSheet>();
        if (sheet is null)
        {
            sheet = new ShareSheet();
            runtime.SetService(sheet);
        }
        return sheet;
    }

    public ShareRequest CreateRequest() => new(this);

    internal void Open(SharedItem item)
    {
        Current = item;
        Status = "";
    }

    public void Close() => Current = null;

    /// <summary>The user's pictures folder (<see cref="AppFolders.Pictures"/>).</summary>
    public string? PicturesFolder => _folders.Pictures;

    /// <summary>
    /// Copies the shared picture into the pictures folder under a new name, after the program's title;
    /// never replaces a picture already there.
    /// </summary>
    public string? SaveToPictures()
    {
        if (Current is not { } item) return null;
        if (PicturesFolder is not { } folder)
        {
            Status = "There is no pictures folder to copy to.";
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            string stem = _folders.App.Title + "_" + _now().ToString("yyyyMMdd_HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = Path.Combine(folder, stem + ".png");
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem}_{n}.png");
            var temp = target + ".tmp";
            File.Copy(item.FilePath, temp, overwrite: true);
            File.Move(temp, target);
            Status = target;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = e.Message;
            return null;
        }
    }

    /// <summary>Hands the picture to the desktop's viewer: the program and the file as separate arguments, no shell.</summary>
    public void OpenInViewer()
    {
        if (Current is not { } item) return;
        try { _starter.Start(ViewerCommand(item.FilePath)); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Status = e.Message;
        }
    }

    public static ProcessStartInfo ViewerCommand(string file)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(file);
        return info;
    }
}
