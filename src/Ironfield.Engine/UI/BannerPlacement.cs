namespace Ironfield.Engine.UI;

/// <summary>Finds where a banner covers nothing it must not: the free place nearest to where it asked to be.</summary>
public static class BannerPlacement
{
    /// <summary>
    /// The box of the banner's size inside <paramref name="screen"/>, at least <paramref name="gap"/> clear of every
    /// box in <paramref name="taken"/>, with its corner nearest to the corner of <paramref name="wanted"/>. Where no
    /// such place exists, the wanted box kept on the screen.
    /// </summary>
    public static UiBox Place(UiBox wanted, UiBox screen, IReadOnlyList<UiBox> taken, float gap)
    {
        // A free place can always slide left and up until an edge stops it, so the edges are the only places to try.
        var xs = Stops(wanted.X, wanted.W, screen.X, screen.Right, taken, gap, b => b.X, b => b.Right);
        var ys = Stops(wanted.Y, wanted.H, screen.Y, screen.Bottom, taken, gap, b => b.Y, b => b.Bottom);
        UiBox? best = null;
        float bestDistance = float.MaxValue;
        foreach (var x in xs)
            foreach (var y in ys)
            {
                float d = (x - wanted.X) * (x - wanted.X) + (y - wanted.Y) * (y - wanted.Y);
                if (d >= bestDistance) continue;
                var box = wanted with { X = x, Y = y };
                if (Clear(box, taken, gap)) (best, bestDistance) = (box, d);
            }
        return best ?? wanted with
        {
            X = Math.Clamp(wanted.X, screen.X, MathF.Max(screen.X, screen.Right - wanted.W)),
            Y = Math.Clamp(wanted.Y, screen.Y, MathF.Max(screen.Y, screen.Bottom - wanted.H)),
        };
    }

    private static List<float> Stops(float wanted, float size, float low, float high, IReadOnlyList<UiBox> taken, float gap,
        Func<UiBox, float> start, Func<UiBox, float> end)
    {
        var stops = new List<float> { wanted, low + gap, high - size - gap };
        foreach (var t in taken)
        {
            stops.Add(end(t) + gap);
            stops.Add(start(t) - size - gap);
        }
        stops.RemoveAll(s => s < low + gap - 0.01f || s > high - size - gap + 0.01f);
        return stops;
    }

    private static bool Clear(UiBox box, IReadOnlyList<UiBox> taken, float gap)
    {
        foreach (var t in taken)
            if (box.X < t.Right + gap - 0.01f && t.X - gap + 0.01f < box.Right && box.Y < t.Bottom + gap - 0.01f && t.Y - gap + 0.01f < box.Bottom)
                return false;
        return true;
    }
}
