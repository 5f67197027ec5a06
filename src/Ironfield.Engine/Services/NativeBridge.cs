using Ironfield.Engine.Core;

namespace Ironfield.Engine.Services;

public sealed class NativeBridgeException(string message) : Exception(message);

/// <summary>
/// The bridge to the platform's native side: named classes with static methods that return a 64-bit
/// integer. Opening a class gives a handle that must be released; the bridge counts open handles.
/// </summary>
public sealed class NativeBridge
{
    private readonly Dictionary<string, Dictionary<string, Func<long>>> _classes = new();
    private int _open;

    /// <summary>Handles opened and not yet released.</summary>
    public int OpenHandles => Volatile.Read(ref _open);

    public NativeBridge Register(string className, string method, Func<long> body)
    {
        if (!_classes.TryGetValue(className, out var methods)) _classes[className] = methods = new();
        methods[method] = body;
        return this;
    }

    public NativeClass Open(string className)
    {
        if (!_classes.TryGetValue(className, out var methods)) throw new NativeBridgeException($"no native class {className}");
        Interlocked.Increment(ref _open);
        return new NativeClass(this, className, methods);
    }

    internal void Released() => Interlocked.Decrement(ref _open);

    /// <summary>The runtime's bridge, knowing the classes the program registered on it.</summary>
    public static NativeBridge Of(Runtime runtime)
    {
        var bridge = runtime.GetService<NativeBridge>();
        if (bridge is null)
        {
            bridge = new NativeBridge();
            runtime.SetService(bridge);
        }
        return bridge;
    }
}

/// <summary>An open native class; dispose it to release the handle.</summary>
public sealed class NativeClass : IDisposable
{
    private readonly NativeBridge _bridge;
    private readonly Dictionary<string, Func<long>> _methods;
    private bool _released;

    internal NativeClass(NativeBridge bridge, string name, Dictionary<string, Func<long>> methods)
    {
        _bridge = bridge;
        Name = name;
        _methods = methods;
    }

    public string Name { get; }

    public long CallStaticLong(string method)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        if (!_methods.TryGetValue(method, out var body)) throw new NativeBridgeException($"{Name} has no static method {method}");
        return body();
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        _bridge.Released();
    }
}
