using System.Collections;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Services;

namespace Ironfield.Game.Ads;

/// <summary>Shares a picture of the screen: captured once the frame is drawn, written to the cache folder, handed to the share sheet.</summary>
public sealed class ShareButton : Behaviour
{
    private const string FileName = "shared_img.png";
    private const string Subject = "Subject goes here";
    private const string Text = "Hello world!";

    public void clickShare() => StartRoutine(TakeSSAndShare());

    private IEnumerator TakeSSAndShare()
    {
        yield return Wait.EndOfFrame;
        var screen = Runtime.Service<IScreen>();
        var path = Path.Combine(screen.TemporaryCacheFolder, FileName);
        screen.CaptureToPng(path);
        ShareSheet.Of(Runtime).CreateRequest().AddFile(path).SetSubject(Subject).SetText(Text).Share();
    }
}
