using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>One laid-out object of a canvas: its rectangle and clip in canvas pixels, and its scale for text.</summary>
public readonly record struct UiNode(SceneObject Object, UiBox Box, UiBox Clip, float Scale);

/// <summary>Works out where every active object of a canvas lies. Parents come before their children, which is also the drawing order.</summary>
public static class UiLayout
{
    // Maps layout space to canvas space: p * Scale + Offset.
    private readonly record struct Affine(Vector2 Scale, Vector2 Offset)
    {
        public static readonly Affine Identity = new(Vector2.One, Vector2.Zero);

        public UiBox Apply(UiBox b)
        {
            var a = new Vector2(b.X, b.Y) * Scale + Offset;
            var c = new Vector2(b.Right, b.Bottom) * Scale + Offset;
            return new UiBox(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
        }

        public Affine ScaledAbout(Vector2 pivot, Vector2 s) => new(s * Scale, pivot * (Vector2.One - s) * Scale + Offset);
    }

    /// <summary>The whole window in canvas pixels for a screen canvas.</summary>
    public static UiBox ScreenBox(Canvas canvas, Vector2 screen)
    {
        float s = canvas.ScaleFor(screen.X, screen.Y);
        return new UiBox(0f, 0f, screen.X / s, screen.Y / s);
    }

    /// <summary>A world canvas' own board, centred on its pivot, y down.</summary>
    public static UiBox WorldBox(Canvas canvas)
    {
        var rect = Find<UiRect>(canvas.Owner);
        var size = rect?.Size ?? new Vector2(100f, 100f);
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        return new UiBox(-size.X * pivot.X, -size.Y * (1f - pivot.Y), size.X, size.Y);
    }

    public static void Build(Canvas canvas, UiBox root, List<UiNode> into)
    {
        into.Clear();
        Visit(canvas.Owner, root, Affine.Identity, root, into, isRoot: true, forced: null);
    }

    private static void Visit(SceneObject obj, UiBox parent, Affine t, UiBox clip, List<UiNode> into, bool isRoot, UiBox? forced)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = Find<UiRect>(obj);
        UiBox box;
        Vector2 pivot;
        if (isRoot)
        {
            box = parent;
            pivot = box.Center;
        }
        else if (forced is { } f)
        {
            box = f;
            pivot = box.Center;
        }
        else if (rect is not null)
        {
            box = Anchored(rect, parent, obj.LocalPosition, out pivot);
        }
        else
        {
            var p = obj.LocalPosition;
            box = parent with { X = parent.X + p.X, Y = parent.Y - p.Y };
            pivot = box.Center;
        }

        var own = t;
        if (!isRoot)
        {
            var s = new Vector2(obj.LocalScale.X, obj.LocalScale.Y);
            if (s != Vector2.One) own = t.ScaledAbout(pivot, s);
        }
        var placed = own.Apply(box);
        into.Add(new UiNode(obj, placed, clip, MathF.Abs(own.Scale.Y)));

        var childClip = Find<ScrollList>(obj) is not null ? clip.Intersect(placed) : clip;
        var children = obj.Children;
        if (Find<VerticalLayout>(obj) is { } layout)
        {
            float cursor = box.Y + layout.Padding;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                float h = PreferredHeight(child);
                Visit(child, box, own, childClip, into, false, new UiBox(box.X + layout.Padding, cursor, box.W - 2f * layout.Padding, h));
                cursor += h + layout.Spacing;
            }
            return;
        }
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], box, own, childClip, into, false, null);
    }

    /// <summary>The height a layout gives a child: its preferred height, else its own rectangle's height.</summary>
    public static float PreferredHeight(SceneObject child) =>
        Find<LayoutSize>(child)?.PreferredHeight ?? Find<UiRect>(child)?.Size.Y ?? 0f;

    private static UiBox Anchored(UiRect r, UiBox parent, Vector3 local, out Vector2 pivot)
    {
        float ax0 = parent.X + r.AnchorMin.X * parent.W, ax1 = parent.X + r.AnchorMax.X * parent.W;
        // Anchors count from the parent's bottom edge; boxes run downwards from the top.
        float ayLow = parent.Bottom - r.AnchorMin.Y * parent.H, ayHigh = parent.Bottom - r.AnchorMax.Y * parent.H;
        float w = ax1 - ax0 + r.Size.X, h = ayLow - ayHigh + r.Size.Y;
        float px = ax0 + (ax1 - ax0) * r.Pivot.X + local.X;
        float py = ayLow - (ayLow - ayHigh) * r.Pivot.Y - local.Y;
        pivot = new Vector2(px, py);
        return new UiBox(px - w * r.Pivot.X, py - h * (1f - r.Pivot.Y), w, h);
    }

    /// <summary>The first component of a kind on the object, without the allocation of a query.</summary>
    public static T? Find<T>(SceneObject obj) where T : class
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T hit) return hit;
        return null;
    }
}
