/*
 * Drives a share sheet from request to viewer, saved copy and close, without launching a process
 * or touching the user's real folders. A recording starter collects the start requests, the folder
 * lookup is redirected into a temporary directory, and a fixed clock makes saved names
 * predictable. Tests first share a file, then act on the sheet and read its current item, status
 * and the disk.
 */
using System.Diagnostics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Services;

namespace Ironfield.Engine.Tests.Services;

public sealed class ShareSheetTests : IDisposable
{
    private sealed class RecordingStarter : IProcessStarter
    {
        public List<ProcessStartInfo> Started { get; } = new();
        public void Start(ProcessStartInfo info) => Started.Add(info);
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-share-").FullName;
    private readonly RecordingStarter _starter = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Pictures => Path.Combine(_dir, "Pictures folder");

    /// <summary>
    /// Null selects the test's own pictures path, while an empty string passes through the ?? and
    /// stands for a system without such a folder.
    /// </summary>
    private ShareSheet Sheet(string? pictures = null) =>
        new(_starter, new AppFolders(new AppIdentity("tankgame", "TankGame"), windows: false, f => f == Environment.SpecialFolder.MyPictures ? pictures ?? Pictures : "", _ => null),
            () => new DateTime(2026, 12, 23, 17, 5, 9));

    private string Capture(string name = "shared_img.png")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, [1, 2, 3]);
        return path;
    }

    [Fact]
    public void Sharing_shows_the_item_and_writes_nothing()
    {
        var sheet = Sheet();
        var file = Capture();
        // The listing is taken after Capture, so the captured file itself does not count as
        // something written by sharing.
        var before = Directory.GetFileSystemEntries(_dir);
        sheet.CreateRequest().AddFile(file).SetSubject("Subject goes here").SetText("Hello world!").Share();

        Assert.Equal(new SharedItem(file, null, "Subject goes here", "Hello world!"), sheet.Current);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir));
        Assert.Empty(_starter.Started);
    }

    [Fact]
    public void A_share_without_a_file_is_refused() =>
        Assert.Throws<InvalidOperationException>(() => Sheet().CreateRequest().SetSubject("s").SetText("t").Share());

    [Fact]
    public void The_viewer_gets_the_file_as_one_argument_not_through_a_shell()
    {
        var sheet = Sheet();
        // The name holds spaces and a semicolon, which a shell would split on; it must arrive
        // unchanged as a single ArgumentList entry.
        var file = Capture("a picture; rm -rf ~.png");
        sheet.CreateRequest().AddFile(file).Share();
        sheet.OpenInViewer();

        var info = Assert.Single(_starter.Started);
        // Outside Linux this compares the name with itself, so the program is pinned down only on
        // Linux.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : info.FileName, info.FileName);
        Assert.Equal([file], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void Saving_copies_the_picture_under_a_new_name_each_time()
    {
        var sheet = Sheet();
        var file = Capture();
        sheet.CreateRequest().AddFile(file).Share();

        var first = sheet.SaveToPictures();
        var second = sheet.SaveToPictures();

        // The clock's 17:05:09 becomes 170509. It does not move between saves, so the second copy
        // needs the _2 suffix to avoid the first.
        Assert.Equal(Path.Combine(Pictures, "TankGame_20261223_170509.png"), first);
        Assert.Equal(Path.Combine(Pictures, "TankGame_20261223_170509_2.png"), second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(second!));
        Assert.Equal(second, sheet.Status);
        Assert.Equal(2, Directory.GetFiles(Pictures).Length);
    }

    [Fact]
    public void A_picture_that_cannot_be_saved_leaves_a_reason_on_the_sheet()
    {
        var sheet = Sheet();
        // Sharing accepts a path that does not exist; the failure shows up when the copy is
        // attempted, as null plus a status text.
        sheet.CreateRequest().AddFile(Path.Combine(_dir, "gone.png")).Share();
        Assert.Null(sheet.SaveToPictures());
        Assert.NotEqual("", sheet.Status);
    }

    [Fact]
    public void A_closed_sheet_offers_nothing()
    {
        var sheet = Sheet();
        sheet.CreateRequest().AddFile(Capture()).Share();
        sheet.Close();
        // The call must return quietly on a closed sheet; the empty starter list below shows that
        // it launched nothing.
        sheet.OpenInViewer();
        Assert.Null(sheet.Current);
        Assert.Null(sheet.SaveToPictures());
        Assert.Empty(_starter.Started);
    }

    [Fact]
    public void Without_a_pictures_folder_the_copy_is_refused_on_the_sheet()
    {
        var sheet = Sheet(pictures: "");
        sheet.CreateRequest().AddFile(Capture()).Share();
        Assert.Null(sheet.SaveToPictures());
        Assert.Equal("There is no pictures folder to copy to.", sheet.Status);
    }
}
