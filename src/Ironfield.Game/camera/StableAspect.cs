using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Cameras;

/// <summary>
/// Fixes an orthographic camera, once, to show a world 6.4 units wide: pillarboxed to 16:9 on wider
/// screens, taller on narrower ones.
/// </summary>
public sealed class StableAspect : Behaviour
{
    private Camera? cam;
    private float width = 1280f;
    private float height = 720f;
    private float pixelPerUnit = 200f;

    protected override void Created()
    {
        var screen = Runtime.Service<IScreen>();
        float h = screen.Height, w = screen.Width;
        float s = h / w;
        float t = height / width;
        cam = Self.Get<Camera>()!;
        cam.OrthographicSize = height * 0.5f / pixelPerUnit;
        Vector4 rect;
        if (t > s)
        {
            float viewWidth = width / ((height / h) * w);
            rect = new Vector4((1f - viewWidth) * 0.5f, 0f, viewWidth, 1f);
        }
        else
        {
            cam.OrthographicSize = cam.OrthographicSize * (s / t);
            rect = new Vector4(0f, 0f, 1f, 1f);
        }
        cam.Viewport = rect;
    }
}
