using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// Where the controls and captions of the other screen canvases lie, and the panels behind them (not a
/// dimming sheet over the whole screen), for something drawn over them that must cover none; while a
/// covering panel is up, only those of its canvas and above.
/// </summary>
internal sealed class TakenBoxes
{
    private readonly List<UiNode> _nodes = new();

    public List<UiBox> Boxes { get; } = new();

    /// <summary>Gathers them afresh, in <paramref name="own"/>'s pixels.</summary>
    public void Collect(Runtime runtime, Canvas own, Vector2 screen)
    {
        Boxes.Clear();
        float ownScale = own.ScaleFor(screen.X, screen.Y);
        // Under a covering panel nothing can be reached: only the cover's canvas and those over it count.
        int lowest = runtime.Hold.Top is Cover { IsAttached: true } cover && CanvasOf(cover.Owner) is { } covering ? covering.Order : int.MinValue;
        foreach (var canvas in UiWorld.Of(runtime).Canvases)
        {
            if (canvas == own || canvas.WorldSpace || canvas.Order < lowest) continue;
            float toOwn = canvas.ScaleFor(screen.X, screen.Y) / ownScale;
            var whole = UiLayout.ScreenBox(canvas, screen);
            UiLayout.Build(canvas, whole, _nodes);
            int first = Boxes.Count;
            foreach (var node in _nodes)
                if (Covers(node.Object)) Take(node, toOwn);
            int covered = Boxes.Count;
            foreach (var node in _nodes)
            {
                if (UiLayout.Find<Image>(node.Object) is null || Covers(node.Object)) continue;
                var back = Scaled(node.Box.Intersect(node.Clip), toOwn);
                if (back.W * back.H >= whole.W * whole.H * toOwn * toOwn * 0.9f) continue;
                for (int i = first; i < covered; i++)
                    if (back.Contains(Boxes[i].Center)) { Boxes.Add(back); break; }
            }
        }
    }

    /// <summary>The screen canvas an object is drawn on.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is { } c) return c;
        return null;
    }

    private void Take(UiNode node, float toOwn)
    {
        var box = Scaled(node.Box.Intersect(node.Clip), toOwn);
        if (box.W > 0f && box.H > 0f) Boxes.Add(box);
    }

    private static UiBox Scaled(UiBox b, float s) => new(b.X * s, b.Y * s, b.W * s, b.H * s);

    private static bool Covers(SceneObject obj) =>
        UiLayout.Find<Button>(obj) is not null || UiLayout.Find<Slider>(obj) is not null || UiLayout.Find<Joystick>(obj) is not null
        || UiLayout.Find<ScrollList>(obj) is not null || UiLayout.Find<Label>(obj) is { Text.Length: > 0, IsMark: false };
}
