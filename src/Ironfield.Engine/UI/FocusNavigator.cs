using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of the topmost <see cref="FocusGroup"/> that may take input, moved and
/// used in the UI phase before keyed buttons hear their keys.
/// </summary>
internal sealed class FocusNavigator
{
    private readonly List<(Button Button, UiBox Box)> _members = new();
    private FocusGroup? _group;
    private Button? _focused;
    private bool _padConfirmHeld;
    private Vector2 _lastPointer = new(float.NaN);

    public Button? Focused => _focused;

    /// <summary>The canvas of the menu that has the focus.</summary>
    public Canvas? FocusCanvas { get; private set; }

    /// <param name="scaleOf">The canvas scale, to take the pointer into canvas space.</param>
    public void Step(InputState input, IReadOnlyList<Canvas> topmostFirst, IReadOnlyDictionary<Canvas, List<UiNode>> layouts,
        Func<SceneObject, bool> admits, Func<Canvas, float> scaleOf)
    {
        bool padConfirm = input.IsPadHeld(PadButton.South);
        bool padPressed = padConfirm && !_padConfirmHeld;
        _padConfirmHeld = padConfirm;

        var (group, canvas) = TopGroup(topmostFirst, layouts, admits);
        FocusCanvas = canvas;
        if (group != _group)
        {
            _group = group;
            Focus(null);
            // A press that brought the menu up is not also a choice in it.
            padPressed = false;
        }
        if (group is null || canvas is null) return;
        Gather(group, layouts[canvas]);
        if (_members.Count == 0)
        {
            Focus(null);
            return;
        }
        if (_focused is null || !IsMember(_focused))
            Focus(_members.FirstOrDefault(m => m.Button.Owner == group.FirstButton).Button ?? _members[0].Button);

        var pointer = input.Pointer / scaleOf(canvas);
        if (pointer != _lastPointer && !float.IsNaN(_lastPointer.X))
            foreach (var m in _members)
                if (m.Box.Contains(pointer)) Focus(m.Button);
        _lastPointer = pointer;

        bool back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.WentDown(Key.Tab)) Focus(Step(back ? -1 : 1));
        if (input.WentDown(Key.Up)) Toward(new Vector2(0, -1));
        if (input.WentDown(Key.Down)) Toward(new Vector2(0, 1));
        if (input.WentDown(Key.Left)) Toward(new Vector2(-1, 0));
        if (input.WentDown(Key.Right)) Toward(new Vector2(1, 0));

        // A button that answers to Enter itself hears it as its own key.
        bool enter = input.WentDown(Key.Enter) && _focused!.BoundKey != Key.Enter;
        if (enter || padPressed) Use(_focused!);
    }

    private static (FocusGroup?, Canvas?) TopGroup(IReadOnlyList<Canvas> topmostFirst, IReadOnlyDictionary<Canvas, List<UiNode>> layouts, Func<SceneObject, bool> admits)
    {
        // By index: a foreach over the list's interface would box its enumerator every frame.
        for (int k = 0; k < topmostFirst.Count; k++)
        {
            var c = topmostFirst[k];
            if (!c.IsAttached || !c.Owner.Active) continue;
            var nodes = layouts[c];
            // The one laid out last lies on top: a panel opened over a menu takes the focus from it.
            for (int i = nodes.Count - 1; i >= 0; i--)
                if (UiLayout.Find<FocusGroup>(nodes[i].Object) is { } g && admits(nodes[i].Object)) return (g, c);
        }
        return (null, null);
    }

    private bool IsMember(Button b)
    {
        foreach (var m in _members)
            if (m.Button == b) return true;
        return false;
    }

    private void Gather(FocusGroup group, List<UiNode> nodes)
    {
        _members.Clear();
        foreach (var n in nodes)
            if (UiLayout.Find<Button>(n.Object) is { Interactable: true } b && Within(n.Object, group.Owner) && InnermostGroup(n.Object) == group)
                _members.Add((b, n.Box));
    }

    // A menu nested in another belongs to itself alone.
    private static FocusGroup? InnermostGroup(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (UiLayout.Find<FocusGroup>(x) is { } g) return g;
        return null;
    }

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private Button Step(int by)
    {
        int i = _members.FindIndex(m => m.Button == _focused);
        return _members[((i + by) % _members.Count + _members.Count) % _members.Count].Button;
    }

    /// <summary>The nearest button whose centre lies that way, straight lines counting over slanted ones.</summary>
    private void Toward(Vector2 direction)
    {
        var from = _members.First(m => m.Button == _focused).Box.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, box) in _members)
        {
            var d = box.Center - from;
            float along = Vector2.Dot(d, direction);
            if (b == _focused || along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        if (best is not null) Focus(best);
    }

    private void Focus(Button? b)
    {
        if (_focused == b) return;
        if (_focused is not null && b is not null) UiCues.Of(b.Runtime).Raise(UiCue.Move);
        if (_focused is not null) _focused.IsFocused = false;
        _focused = b;
        if (b is not null) b.IsFocused = true;
    }

    private static void Use(Button b)
    {
        b.Press();
        if (!b.IsPressed) return;
        b.Release();
        b.Click();
    }
}
