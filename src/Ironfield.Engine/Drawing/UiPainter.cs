/*
 * Walks laid-out nodes in list order and turns their components into pen calls, so a later node
 * lands on top of an earlier one. Paint is the way in: it fetches the text tables, keeps the pen's
 * clip region in step with the nodes and passes visible ones to PaintNode, which chooses a painter
 * by component type. Positions and sizes reach those painters already in drawing units, together
 * with a factor for the lengths a component holds itself. Shapes with corners go through Rounded
 * or Outline, and label and button texts through Shown before they are measured.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Raylib_cs;
using Image = Ironfield.Engine.UI.Image;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// Draws laid-out canvas nodes with the window library: panels, pictures, bars, buttons, text. Texts are
/// turned into the player's language here, so labels keep what the game wrote into them.
/// </summary>
internal sealed class UiPainter
{
    private readonly GlyphFont _font;
    private readonly TextureCache _textures;
    private readonly Runtime _runtime;
    private readonly UiPen _pen;
    /// <summary>
    /// Both tables are fetched again at the start of each Paint and are null before the first one,
    /// so Shown may only run from within Paint.
    /// </summary>
    private TextTable _texts = null!;
    private TextTokens _tokens = null!;

    public UiPainter(Runtime runtime, GlyphFont font, TextureCache textures, UiPen pen)
    {
        _runtime = runtime;
        _font = font;
        _textures = textures;
        _pen = pen;
    }

    /// <summary>Draws the nodes; <paramref name="scale"/> turns canvas pixels into drawing units.</summary>
    public void Paint(List<UiNode> nodes, float scale, bool clip)
    {
        _texts = TextTable.Of(_runtime);
        _tokens = TextTokens.Of(_runtime);
        // Null means no clip has been set in this pass. The first node then differs from it
        // whatever its box, and Unclip runs at the end only if Clip ran before.
        UiBox? clipping = null;
        foreach (var node in nodes)
        {
            if (!node.Object.Active) continue;
            // Neighbouring nodes often share a clip box, so the pen is told only of a change. A
            // new Clip replaces the last one, which is why one Unclip at the end is enough.
            if (clip && node.Clip != clipping)
            {
                clipping = node.Clip;
                var c = node.Clip;
                // The corner drops its fraction and the size rounds up: at scale 1.5, X 7 and W 11
                // become 10 and 17.
                _pen.Clip((int)(c.X * scale), (int)(c.Y * scale), (int)MathF.Ceiling(c.W * scale), (int)MathF.Ceiling(c.H * scale));
            }
            // Holds even when clip is false: a node whose clip box is empty is not painted at all.
            if (node.Clip.W <= 0f || node.Clip.H <= 0f) continue;
            PaintNode(node, scale);
        }
        if (clipping is not null) _pen.Unclip();
    }

    private void PaintNode(in UiNode node, float s)
    {
        // The box takes only the canvas scale. Corners, thicknesses and font sizes, which the
        // components hold themselves, take node.Scale as well.
        var box = Scaled(node.Box, s);
        var components = node.Object.Components;
        // The button is looked up before anything is painted, because its pressed state changes
        // the box and tint of components that may stand before it in the list. With several
        // buttons the last one counts.
        Button? button = null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button b) button = b;
        bool pressed = button is { IsPressed: true };
        if (pressed) box = Shrink(box, 0.04f);

        // List order is painting order. Caption and focus ring wait until after the loop so that
        // no image of the same node covers them.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image: PaintImage(image, box, s * node.Scale, pressed ? button!.PressedColor : Rgba.White); break;
                case Slider slider: PaintSlider(slider, box); break;
                case Spinner spinner: PaintSpinner(spinner, box, s * node.Scale); break;
                case Arc arc: PaintArc(arc, box, s * node.Scale); break;
                case EdgeGlow glow: PaintGlow(glow, box, s * node.Scale); break;
                case Joystick stick: PaintStick(stick, box, s * node.Scale); break;
                case Label label: PaintLabel(label, box, s * node.Scale); break;
            }
        }
        if (button is not null) PaintCaption(button, box, s * node.Scale);
        if (button is { IsFocused: true }) PaintFocus(button, node, box, s * node.Scale);
    }

    private void PaintFocus(Button button, in UiNode node, Rectangle box, float s)
    {
        // The ring stands 4 canvas pixels outside the box on each side, so its corner is 4 larger
        // than the image's and the two curves run parallel. Without an image the corner is 4.
        float corner = UiLayout.Find<Image>(node.Object)?.Corner ?? 0f;
        var ring = new Rectangle(box.X - 4f * s, box.Y - 4f * s, box.Width + 8f * s, box.Height + 8f * s);
        float r = Roundness(ring, (corner + 4f) * s);
        float width = MathF.Max(2f, 4f * s);
        Outline(ring, r, width, ToColor(button.FocusColor));
    }

    private static Rectangle SourceOf(Image image, Texture2D texture, Rectangle box)
    {
        // With KeepAspect the texture is cropped about its middle to the box's shape, not
        // squeezed: 200 by 100 in a square box gives the source (50, 0, 100, 100). An empty box
        // takes the whole texture, which also keeps the division below from a zero height.
        float w = texture.Width, h = texture.Height;
        if (!image.KeepAspect || box.Width <= 0f || box.Height <= 0f) return new Rectangle(0, 0, w, h);
        float boxAspect = box.Width / box.Height;
        if (boxAspect > w / h)
        {
            float cropped = w / boxAspect;
            return new Rectangle(0, (h - cropped) / 2f, w, cropped);
        }
        float narrowed = h * boxAspect;
        return new Rectangle((w - narrowed) / 2f, 0, narrowed, h);
    }

    private void PaintImage(Image image, Rectangle box, float s, Rgba tint)
    {
        var color = ToColor(Multiply(image.Color, tint));
        // A sprite without a texture falls through to the plain fill. Only that fill and the
        // border follow Corner; a picture keeps square corners.
        if (image.Sprite is { } sprite && _textures.Of(sprite) is { } texture)
        {
            _pen.Picture(texture, SourceOf(image, texture, box), box, color);
        }
        else if (color.A > 0)
        {
            Rounded(box, image.Corner * s, color);
        }
        if (image.Border.A > 0f)
        {
            Outline(box, Roundness(box, image.Corner * s), MathF.Max(1f, 2f * s), ToColor(image.Border));
        }
    }

    private void PaintSlider(Slider slider, Rectangle box)
    {
        float corner = box.Height / 2f;
        Rounded(box, corner, ToColor(slider.BackColor));
        // The margin is 2 drawing units at any scale, and the size stops at zero for a tiny box.
        var inner = new Rectangle(box.X + 2, box.Y + 2, MathF.Max(0f, box.Width - 4), MathF.Max(0f, box.Height - 4));
        float fill = Math.Clamp(slider.Fill, 0f, 1f);
        if (fill <= 0f || inner.Width <= 0f) return;
        // The fill is never narrower than it is high, so its ends stay round: in a 200 by 20 box
        // the inside is 196 by 16, and a Fill of 0.05 is drawn 16 wide, not 9.8. Zero has already
        // returned above.
        Rounded(inner with { Width = MathF.Max(inner.Height, inner.Width * fill) }, inner.Height / 2f, ToColor(slider.FillColor));
    }

    private void PaintSpinner(Spinner spinner, Rectangle box, float s)
    {
        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        float outer = MathF.Min(box.Width, box.Height) / 2f;
        // The remainder is taken before the cast to float, so the angle stays small however long
        // the clock has run. At 100 degrees a second, 10 seconds give 1000 and so 280; the quarter
        // left open makes the turning visible.
        float start = (float)(_runtime.Clock.Uptime * spinner.DegreesPerSecond % 360.0);
        _pen.Ring(centre, MathF.Max(0f, outer - spinner.Thickness * s), outer, start, start + 270f, 36, ToColor(spinner.Color));
    }

    private void PaintArc(Arc arc, Rectangle box, float s)
    {
        // Direction 0 points straight up and grows clockwise: with a Spread of 60 the ring runs
        // from -120 to -60.
        var color = ToColor(arc.Color);
        if (color.A == 0) return;
        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        float outer = MathF.Min(box.Width, box.Height) / 2f;
        // The library counts from the right, clockwise on the screen.
        float mid = arc.Direction - 90f, half = arc.Spread / 2f;
        // One segment for 6 degrees, within 4 to 36: a Spread of 90 gets 15, one of 10 gets 4, a
        // full circle 36.
        int segments = Math.Clamp((int)(arc.Spread / 6f), 4, 36);
        _pen.Ring(centre, MathF.Max(0f, outer - arc.Thickness * s), outer, mid - half, mid + half, segments, color);
    }

    // Bands, fading as they go in: a handful of plain fills instead of a shader.
    private const int GlowBands = 16;

    private void PaintGlow(EdgeGlow glow, Rectangle box, float s)
    {
        if (glow.Color.A <= 0f) return;
        float band = MathF.Max(1f, glow.Width * s / GlowBands);
        for (int i = 0; i < GlowBands; i++)
        {
            // Squared, so the glow drops quickly from the edge: full strength in band 0, a quarter
            // in band 8, about 0.004 in band 15.
            float fade = 1f - i / (float)GlowBands;
            var color = ToColor(glow.Color.WithAlpha(glow.Color.A * fade * fade));
            float inset = i * band;
            // The side strips leave out the height of the top and bottom ones. Overlapping
            // see-through corners would show darker squares. Once no middle is left, the bands
            // have met and the loop ends.
            float w = box.Width - 2f * inset, h = box.Height - 2f * inset - 2f * band;
            if (w <= 0f || h <= 0f) break;
            _pen.Fill(new Rectangle(box.X + inset, box.Y + inset, w, band), color);
            _pen.Fill(new Rectangle(box.X + inset, box.Y + box.Height - inset - band, w, band), color);
            _pen.Fill(new Rectangle(box.X + inset, box.Y + inset + band, band, h), color);
            _pen.Fill(new Rectangle(box.X + box.Width - inset - band, box.Y + inset + band, band, h), color);
        }
    }

    private void PaintStick(Joystick stick, Rectangle box, float s)
    {
        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        float radius = MathF.Min(box.Width, box.Height) / 2f;
        _pen.Circle(centre, radius, ToColor(stick.BaseColor));
        // Value.Y counts upwards while the screen's Y grows downwards, hence the minus.
        var knob = centre + new Vector2(stick.Value.X, -stick.Value.Y) * stick.Radius * s;
        _pen.Circle(knob, radius * 0.42f, ToColor(stick.KnobColor));
    }

    private void PaintLabel(Label label, Rectangle box, float s)
    {
        if (label.Text.Length == 0) return;
        var text = Shown(label.Text);
        // Given the finished text, since tokens and translation can bring in characters the
        // label's own text lacks.
        _font.Require(text);
        float size = MathF.Max(1f, label.FontSize * s);
        var measured = _font.Measure(text, size);
        // A text longer than its box is made smaller rather than let spill over its neighbours.
        if (measured.X > box.Width && box.Width > 0f)
        {
            // A text measuring 300 at size 30 in a box 200 wide goes to size 20. It is measured
            // again because the placement below needs the new width and height.
            size = MathF.Max(1f, size * box.Width / measured.X);
            measured = _font.Measure(text, size);
        }
        float x = label.Align switch
        {
            TextAlign.Center => box.X + (box.Width - measured.X) / 2f,
            TextAlign.Right => box.X + box.Width - measured.X,
            _ => box.X,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(box.Y + (box.Height - measured.Y) / 2f));
        // Drawn first so the text lies over it, 6% of the size lower but at least one unit.
        if (label.Shadow.A > 0f) _font.Draw(_pen, text, at + new Vector2(0f, MathF.Max(1f, size * 0.06f)), size, ToColor(label.Shadow));
        _font.Draw(_pen, text, at, size, ToColor(label.Color));
    }

    private void PaintCaption(Button button, Rectangle box, float s)
    {
        var colour = ToColor(button.Interactable ? button.TextColor : button.TextColor.WithAlpha(button.TextColor.A * 0.45f));
        var caption = Shown(button.Caption);
        var hint = Shown(button.KeyHint);
        if (caption.Length == 0 && hint.Length == 0) return;
        if (caption.Length > 0) _font.Require(caption);
        if (hint.Length > 0) _font.Require(hint);

        // Caption over badge as one block, shrunk together until it fits inside the button: a badge never
        // covers its caption, whatever the window's size or the language's lengths.
        float captionSize = button.CaptionSize * s, hintSize = MathF.Max(1f, button.HintSize * s);
        var (capM, badge, gap) = CaptionBlock(caption, hint, captionSize, hintSize, s);
        float blockH = capM.Y + gap + badge.Y, blockW = MathF.Max(capM.X, badge.X);
        // The tighter side decides and 1 is the ceiling, so text is never enlarged: a block 60 by
        // 94 in a box 100 by 50 gets 47 / 94 = 0.5.
        float fit = MathF.Min(1f, MathF.Min(box.Height * 0.94f / MathF.Max(1f, blockH), box.Width * 0.92f / MathF.Max(1f, blockW)));
        if (fit < 1f)
        {
            (captionSize, hintSize) = (captionSize * fit, MathF.Max(1f, hintSize * fit));
            (capM, badge, gap) = CaptionBlock(caption, hint, captionSize, hintSize, s * fit);
            // Measured anew, not multiplied by fit, because hint size and gap have a floor of 1.
            // The width is not needed again.
            blockH = capM.Y + gap + badge.Y;
        }
        float top = box.Y + (box.Height - blockH) / 2f;
        if (caption.Length > 0)
            _font.Draw(_pen, caption, new Vector2(MathF.Round(box.X + (box.Width - capM.X) / 2f), MathF.Round(top)), captionSize, colour);
        if (hint.Length == 0) return;
        var m = _font.Measure(hint, hintSize);
        var cap = new Rectangle(box.X + (box.Width - badge.X) / 2f, top + capM.Y + gap, badge.X, badge.Y);
        Rounded(cap, cap.Height * 0.3f, new Color(0, 0, 0, 90));
        _font.Draw(_pen, hint, new Vector2(MathF.Round(cap.X + (cap.Width - m.X) / 2f), MathF.Round(cap.Y + (cap.Height - m.Y) / 2f)), hintSize, colour);
    }

    /// <summary>The caption's measure, the badge's size round the hint, and the gap between them (none when one is missing).</summary>
    private (Vector2 Caption, Vector2 Badge, float Gap) CaptionBlock(string caption, string hint, float captionSize, float hintSize, float s)
    {
        var capM = caption.Length > 0 ? _font.Measure(caption, captionSize) : Vector2.Zero;
        if (hint.Length == 0) return (capM, Vector2.Zero, 0f);
        var m = _font.Measure(hint, hintSize);
        // At hint size 20 the pad is 7, making the badge 14 wider and 2.8 higher than its text.
        float pad = hintSize * 0.35f;
        var badge = new Vector2(m.X + pad * 2f, m.Y + pad * 0.4f);
        return (capM, badge, caption.Length > 0 ? MathF.Max(1f, 2f * s) : 0f);
    }

    // Tokens first: the translation of "{0} で再開" must see the key it names.
    private string Shown(string text) => _texts.Show(_tokens.Fill(text));

    private const int CornerSegments = 10;

    private void Rounded(Rectangle box, float corner, Color color)
    {
        float r = Roundness(box, corner);
        if (r > 0f) _pen.Rounded(box, r, CornerSegments, color);
        else _pen.Fill(box, color);
    }

    private void Outline(Rectangle box, float roundness, float width, Color color)
    {
        if (roundness > 0f) _pen.RoundedOutline(box, roundness, CornerSegments, width, color);
        else _pen.Outline(box, width, color);
    }

    private static float Roundness(Rectangle box, float corner)
    {
        // Turns a corner radius into the library's share of half the shorter side: in a 200 by 40
        // box, 10 gives 0.5, and 20 or more gives 1, fully round ends. Zero sends the callers to
        // the square-cornered calls.
        float shorter = MathF.Min(box.Width, box.Height);
        return corner <= 0f || shorter <= 0f ? 0f : MathF.Min(1f, corner * 2f / shorter);
    }

    private static Rectangle Scaled(UiBox b, float s) => new(b.X * s, b.Y * s, b.W * s, b.H * s);

    /// <summary>
    /// Shrinks about the centre: 200 by 50 at 0.04 becomes 192 by 48, moved in by 4 and 1.
    /// </summary>
    private static Rectangle Shrink(Rectangle r, float by) =>
        new(r.X + r.Width * by / 2f, r.Y + r.Height * by / 2f, r.Width * (1f - by), r.Height * (1f - by));

    private static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The added half rounds to the nearest step, so 0.5 becomes 128. Values outside 0 to 1 are
    /// clamped before the cast.
    /// </summary>
    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
