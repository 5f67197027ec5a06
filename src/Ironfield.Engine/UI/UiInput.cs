using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// Hands the pointer, the wheel and the keys to the controls of the screen canvases: the frame's UI phase,
/// after the starts and before the behaviours step. The topmost control under a press takes it until it is let go.
/// While the world is held only the controls inside the covering panel on top take new presses.
/// </summary>
public sealed class UiInput
{
    private const float DragSlop = 12f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<Canvas, List<UiNode>> _layouts = new();
    private readonly List<Button> _keyHeld = new();
    private readonly FocusNavigator _focus = new();
    private int _laidOutFrame = -1;
    private Vector2 _laidOutFor;

    private Button? _pointerButton;
    private Joystick? _stick;
    private Vector2 _stickCentre;
    private float _stickScale = 1f;
    private ScrollList? _scroll;
    private ScrollList? _pendingScroll;
    private Canvas? _scrollCanvas;
    private Vector2 _pressAt;
    private Vector2 _lastPointer;
    private Button? _shownFocus;

    // The phase's callbacks, made once: a method group or a capturing lambda is a new delegate each frame.
    private readonly Func<SceneObject, bool> _admits;
    private readonly Func<Canvas, float> _scaleOf;

    private UiInput(Runtime runtime)
    {
        _runtime = runtime;
        _admits = Admits;
        _scaleOf = c => c.ScaleFor(ScreenSize.X, ScreenSize.Y);
    }

    public const string PhaseName = "UI input";

    /// <summary>The runtime's interface input; the first call puts its phase in the frame.</summary>
    public static UiInput Of(Runtime runtime)
    {
        var input = runtime.GetService<UiInput>();
        if (input is null)
        {
            input = new UiInput(runtime);
            runtime.SetService(input);
            // It runs held or not: it is how a covering panel's buttons are reached.
            runtime.Phases.Insert(PhaseName, before: "frame steps", input.Step);
        }
        return input;
    }

    private Vector2 ScreenSize => _runtime.GetService<IScreen>() is { } s ? new Vector2(s.Width, s.Height) : new Vector2(1280f, 720f);

    /// <summary>The UI phase of the frame.</summary>
    internal void Step()
    {
        LayOut();
        var input = _runtime.Input;
        _focus.Step(input, _canvases, _layouts, _admits, _scaleOf);
        if (_focus.Focused != _shownFocus) ShowFocused();
        Keys(input);
        Pointer(input);
        if (input.Wheel != 0f) Wheel(input);
    }

    private void LayOut()
    {
        _canvases.Clear();
        var all = UiWorld.Of(_runtime).Canvases;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].WorldSpace) _canvases.Add(all[i]);
        // Topmost first, for hit tests.
        _canvases.Sort((a, b) => b.Order.CompareTo(a.Order));
        var screen = ScreenSize;
        foreach (var c in _canvases)
        {
            if (!_layouts.TryGetValue(c, out var nodes)) _layouts[c] = nodes = new List<UiNode>();
            UiLayout.Build(c, UiLayout.ScreenBox(c, screen), nodes);
        }
        (_laidOutFrame, _laidOutFor) = (_runtime.Clock.FrameCount, screen);
        // A destroyed canvas's nodes would keep its whole scene alive, through the objects they name.
        if (_layouts.Count > _canvases.Count)
            foreach (var canvas in _layouts.Keys)
                if (!canvas.IsAttached || canvas.Owner.IsDestroyed) _layouts.Remove(canvas);
    }

    // A focus that moves to a list entry out of sight scrolls it into view, once; the wheel may take it away again.
    private void ShowFocused()
    {
        _shownFocus = _focus.Focused;
        if (_shownFocus is not { } b || _focus.FocusCanvas is not { } canvas) return;
        if (Enclosing<ScrollList>(b.Owner.Parent, canvas) is not { } list) return;
        if (NodeOf(canvas, list.Owner) is not { } view || NodeOf(canvas, b.Owner) is not { } item) return;
        if (item.Box.Y < view.Box.Y) ScrollBy(list, canvas, item.Box.Y - view.Box.Y);
        else if (item.Box.Bottom > view.Box.Bottom) ScrollBy(list, canvas, item.Box.Bottom - view.Box.Bottom);
    }

    private void Keys(InputState input)
    {
        foreach (var c in _canvases)
            foreach (var node in _layouts[c])
            {
                if (UiLayout.Find<Button>(node.Object) is not { } b) continue;
                var key = b.BoundKey;
                if (key == Key.None || !Admits(node.Object)) continue;
                if (input.WentDown(key) && !b.IsPressed)
                {
                    b.Press();
                    if (b.IsPressed) _keyHeld.Add(b);
                }
            }
        for (int i = _keyHeld.Count - 1; i >= 0; i--)
        {
            var b = _keyHeld[i];
            if (b.IsPressed && input.IsHeld(b.BoundKey)) continue;
            _keyHeld.RemoveAt(i);
            if (!b.IsPressed) continue;
            b.Release();
            b.Click();
        }
    }

    private void Pointer(InputState input)
    {
        var p = input.Pointer;
        if (input.PointerWentDown) Grab(p);
        if (input.PointerHeld) Drag(p);
        if (input.PointerWentUp || !input.PointerHeld) Let(p);
        _lastPointer = p;
    }

    private void Grab(Vector2 p)
    {
        _pressAt = p;
        _lastPointer = p;
        if (HitTest(p) is not var (canvas, obj)) return;
        float s = canvas.ScaleFor(ScreenSize.X, ScreenSize.Y);
        for (var o = obj; o is not null && o != canvas.Owner.Parent; o = o.Parent)
        {
            if (UiLayout.Find<Button>(o) is { } b)
            {
                b.Press();
                if (b.IsPressed) _pointerButton = b;
                // A press on a list entry turns into scrolling once it moves.
                _pendingScroll = Enclosing<ScrollList>(o.Parent, canvas);
                _scrollCanvas = canvas;
                return;
            }
            if (UiLayout.Find<Joystick>(o) is { } stick && NodeOf(canvas, o) is { } n)
            {
                _stick = stick;
                _stickCentre = n.Box.Center;
                _stickScale = s;
                return;
            }
            if (UiLayout.Find<ScrollList>(o) is { } list)
            {
                _scroll = list;
                _scrollCanvas = canvas;
                return;
            }
        }
    }

    private void Drag(Vector2 p)
    {
        if (HoldsSomethingGone()) Drop();
        if (_stick is not null)
        {
            _stick.Drag((p / _stickScale - _stickCentre) * new Vector2(1f, -1f));
            return;
        }
        if (_pointerButton is not null && _pendingScroll is not null && Vector2.Distance(p, _pressAt) > DragSlop)
        {
            _pointerButton.Release();
            _pointerButton = null;
            _scroll = _pendingScroll;
            _pendingScroll = null;
        }
        if (_scroll is not null && _scrollCanvas is not null && p != _lastPointer)
            ScrollBy(_scroll, _scrollCanvas, -(p.Y - _lastPointer.Y) / _scrollCanvas.ScaleFor(ScreenSize.X, ScreenSize.Y));
    }

    private void Let(Vector2 p)
    {
        // A button that went while held was let go then; it is no click.
        if (_pointerButton is { IsPressed: true } b && HitTest(p) is var (_, obj) && IsWithin(obj, b.Owner))
        {
            _pointerButton = null;
            b.Release();
            b.Click();
        }
        Drop();
    }

    /// <summary>Ends whatever the pointer holds, without a click.</summary>
    private void Drop()
    {
        _pointerButton?.Release();
        _pointerButton = null;
        _stick?.Let();
        _stick = null;
        _scroll = null;
        _pendingScroll = null;
        _scrollCanvas = null;
    }

    /// <summary>
    /// A drag outlives its control when the control's canvas is no longer laid out (a list closed under the
    /// pointer) or the stick has gone: it ends there.
    /// </summary>
    private bool HoldsSomethingGone() =>
        (_scrollCanvas is not null && (_scroll is not null || _pendingScroll is not null) && !_canvases.Contains(_scrollCanvas))
        || (_stick is not null && !(_stick.IsAttached && _stick.Owner.Active));

    private void Wheel(InputState input)
    {
        if (HitTest(input.Pointer) is not var (canvas, obj)) return;
        if (Enclosing<ScrollList>(obj, canvas) is { } list) ScrollBy(list, canvas, -input.Wheel * list.WheelStep);
    }

    private void ScrollBy(ScrollList list, Canvas canvas, float delta)
    {
        if (list.Content is null || NodeOf(canvas, list.Owner) is not { } view || NodeOf(canvas, list.Content) is not { } content) return;
        // Boxes are scaled by the layout; scroll in the content's own pixels.
        float scale = content.Scale > 0f ? content.Scale : 1f;
        list.ScrollBy(delta / scale, view.Box.H / scale, content.Box.H / scale);
    }

    /// <summary>
    /// The screen canvas as this frame's UI phase laid it out, for a screen of <paramref name="screen"/> pixels;
    /// null when it was not (a canvas that came up after the phase, another frame, another size). The frame's
    /// picture is drawn from it, so the interface is laid out once a frame.
    /// </summary>
    internal List<UiNode>? LaidOut(Canvas canvas, Vector2 screen) =>
        _laidOutFrame == _runtime.Clock.FrameCount && _laidOutFor == screen && _canvases.Contains(canvas) ? _layouts[canvas] : null;

    /// <summary>
    /// A screen point on <paramref name="control"/> as laid out for the screen's present size: the centre of its
    /// box, where a press lands on it; null when it is not laid out at that size or something covers its centre.
    /// </summary>
    public Vector2? ScreenPointOver(SceneObject control)
    {
        var screen = ScreenSize;
        if (_laidOutFor != screen) return null;
        foreach (var c in _canvases)
        {
            if (NodeOf(c, control) is not { } node) continue;
            var at = node.Box.Center * c.ScaleFor(screen.X, screen.Y);
            return HitTest(at) is var (_, hit) && IsWithin(hit, control) ? at : null;
        }
        return null;
    }

    /// <summary>The button that has the keyboard and gamepad focus of the topmost menu, if any.</summary>
    public Button? Focused => _focus.Focused;

    /// <summary>
    /// Whether the pointer lies on a live control or on a panel that stops presses, as laid out in this frame's
    /// UI phase: a press there is the interface's, not the world's.
    /// </summary>
    public bool PointerOverControl => HitTest(_runtime.Input.Pointer) is not null;

    /// <summary>The topmost object under the point that takes presses, and its canvas.</summary>
    public (Canvas Canvas, SceneObject Object)? HitTest(Vector2 screenPoint)
    {
        var screen = ScreenSize;
        foreach (var c in _canvases)
        {
            if (!c.IsAttached || !c.Owner.Active) continue;
            var p = screenPoint / c.ScaleFor(screen.X, screen.Y);
            var nodes = _layouts[c];
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (!n.Clip.Contains(p) || !n.Box.Contains(p) || !TakesPresses(n.Object)) continue;
                // Over a held world the panel's backdrop takes the press, so nothing under it does.
                return Admits(n.Object) ? (c, n.Object) : null;
            }
        }
        return null;
    }

    private static bool TakesPresses(SceneObject o) =>
        UiLayout.Find<Button>(o) is not null || UiLayout.Find<Joystick>(o) is not null || UiLayout.Find<ScrollList>(o) is not null
        || UiLayout.Find<Image>(o) is { BlocksPointer: true };

    /// <summary>Whether a control may take input now: always in a running world, inside the top cover in a held one.</summary>
    private bool Admits(SceneObject o)
    {
        var hold = _runtime.Hold;
        if (!hold.IsHeld) return true;
        return hold.Top is Cover { IsAttached: true } cover && IsWithin(o, cover.Owner);
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private static T? Enclosing<T>(SceneObject? from, Canvas canvas) where T : class
    {
        for (var o = from; o is not null && o != canvas.Owner.Parent; o = o.Parent)
            if (UiLayout.Find<T>(o) is { } hit) return hit;
        return null;
    }

    private UiNode? NodeOf(Canvas canvas, SceneObject obj)
    {
        foreach (var n in _layouts[canvas])
            if (n.Object == obj) return n;
        return null;
    }
}
