using System.Reflection;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Engine.UI;

/// <summary>
/// A control that the mouse, its keyboard key or a script can hold. Pressing calls the operation named in
/// <see cref="OnPress"/>, letting go calls <see cref="OnRelease"/>, and a press let go over the button (or a
/// key let go) is a click, calling <see cref="OnClick"/> and the click listeners. Operations are written
/// "Behaviour.Operation" (or just "Operation"); the loader checks the names, and they are looked up on the
/// object at <see cref="Target"/> when called, so a HUD can drive objects of the scene it is shown in. The look comes from an
/// <see cref="Image"/> on the same object, tinted with <see cref="PressedColor"/> while held.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Path of the object whose behaviours the operations belong to; empty: this object.</summary>
    public string Target = "";
    [NamesOperation(nameof(Target))] public string OnPress = "";
    [NamesOperation(nameof(Target))] public string OnRelease = "";
    [NamesOperation(nameof(Target))] public string OnClick = "";

    /// <summary>Keyboard key that works the button (a script's key name: "q", "escape"); empty for none.</summary>
    public string Key = "";

    /// <summary>Big text on the button and the key hint under it; the hint may name a key read elsewhere.</summary>
    public string Caption = "";
    public string KeyHint = "";
    public float CaptionSize = 26f;
    public float HintSize = 18f;

    public Rgba TextColor = Rgba.White;
    public Rgba PressedColor = new(0.62f, 0.62f, 0.62f);

    public bool Interactable = true;

    private Key? _key;
    private readonly Dictionary<string, (Type Type, MethodInfo Method)?> _operations = new();

    public bool IsPressed { get; private set; }

    /// <summary>Whether the keyboard and gamepad focus of its menu is on it; drawn as a ring of <see cref="FocusColor"/>.</summary>
    public bool IsFocused { get; internal set; }
    public Rgba FocusColor = new(1f, 0.835f, 0.29f);

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public void AddClickListener(Action listener) => Clicked += listener;
    public void RemoveClickListener(Action listener) => Clicked -= listener;

    /// <summary>The bound key, or None; a name that is no key is refused when the button comes to life.</summary>
    public Key BoundKey => _key ??= Key.Length == 0 ? Input.Key.None
        : KeyNames.TryParse(Key, out var k) ? k : throw new FormatException($"button key \"{Key}\" is not a key name");

    protected internal override void Created() => _ = BoundKey;

    protected internal override void Deactivated()
    {
        // A control that vanishes while held must not leave its operation switched on.
        if (IsPressed) Release();
        IsFocused = false;
    }

    public void Press()
    {
        if (IsPressed || !Interactable) return;
        IsPressed = true;
        Call(OnPress);
        Raise(Pressed, "press");
    }

    public void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        Call(OnRelease);
        Raise(Released, "release");
    }

    public void Click()
    {
        if (!Interactable) return;
        UiCues.Clicked(this);
        Call(OnClick);
        Raise(Clicked, "click");
    }

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Report(e, $"a {what} listener"); }
        }
    }

    private void Call(string operation)
    {
        if (operation.Length == 0) return;
        var target = Target.Length == 0 ? Owner : Runtime.Find(Target);
        if (target is null)
        {
            Runtime.Log.Write($"button {Owner.Path}: no active object at \"{Target}\" for {operation}", LogLevel.Warning);
            return;
        }
        var (component, method) = Resolve(target, operation);
        if (method is null)
        {
            Runtime.Log.Write($"button {Owner.Path}: {target.Path} has no operation {operation}", LogLevel.Warning);
            return;
        }
        try { method.Invoke(component, null); }
        catch (Exception e) { Report(e, operation); }
    }

    private (Component?, MethodInfo?) Resolve(SceneObject target, string operation)
    {
        var (typeName, methodName) = Operations.Split(operation);
        foreach (var c in target.Components)
        {
            var type = c.GetType();
            if (typeName.Length > 0 && type.Name != typeName) continue;
            if (!_operations.TryGetValue($"{type.FullName}:{methodName}", out var found))
            {
                var m = Operations.Find(type, methodName);
                found = m is null ? null : (type, m);
                _operations[$"{type.FullName}:{methodName}"] = found;
            }
            if (found is { } f) return (c, f.Method);
        }
        return (null, null);
    }

    private void Report(Exception e, string where)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Runtime.Log.Write($"{e.GetType().Name}: {e.Message} (in {where} of button {Owner.Path})", LogLevel.Error);
    }
}
