using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Replays;

/// <summary>
/// A fingerprint of the simulated world at one frame: for every object of every loaded scene, in scene
/// order, its path, tag, active flags, exact world placement, body velocities and the plain-valued
/// fields of its behaviours (hit points, counters, flags); and every stored value. Two runs that agree
/// bit for bit give the same <see cref="Hash"/>; when they do not, <see cref="FirstDifference"/> names
/// the first object that parts them. Labels are left out: they show what fields and the store already
/// hold, and the memory read-out shows the process, not the world.
/// </summary>
public sealed class WorldState
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, Action<BinaryWriter, Component>> WritersByType = new();

    private readonly List<(string Path, string Digest)> _objects;

    private WorldState(int frame, List<(string, string)> objects, string store)
    {
        Frame = frame;
        _objects = objects;
        Store = store;
        var all = new StringBuilder().Append(store);
        foreach (var (path, digest) in objects) all.Append('\n').Append(path).Append(' ').Append(digest);
        Hash = Digest(Encoding.UTF8.GetBytes(all.ToString()));
    }

    public int Frame { get; }

    /// <summary>One line per object: scene-qualified path and the digest of its state.</summary>
    public IReadOnlyList<(string Path, string Digest)> Objects => _objects;

    /// <summary>Digest of the stored values (empty store or none: the digest of nothing).</summary>
    public string Store { get; }

    /// <summary>The whole world in 32 hex digits.</summary>
    public string Hash { get; }

    public static WorldState Capture(Runtime runtime)
    {
        var objects = new List<(string, string)>();
        var bytes = new MemoryStream();
        using var writer = new BinaryWriter(bytes, Encoding.UTF8);
        foreach (var scene in runtime.Scenes.Loaded.Append(runtime.Scenes.Kept))
            foreach (var o in scene.AllObjects())
            {
                bytes.SetLength(0);
                Write(writer, o);
                writer.Flush();
                objects.Add(($"{scene.Name}:{o.Path}", Digest(bytes.ToArray())));
            }
        return new WorldState(runtime.Clock.FrameCount, objects, StoreDigest(runtime.GetService<PrefStore>()));
    }

    /// <summary>A state as written down earlier (a replay's end), to compare a run with.</summary>
    public static WorldState FromRecord(int frame, IEnumerable<(string Path, string Digest)> objects, string store) =>
        new(frame, objects.ToList(), store);

    /// <summary>
    /// A cheaper fingerprint for every few frames: one digest per root object (its whole subtree) and one for
    /// the stored values, in scene order, without the per-object paths.
    /// </summary>
    public static IReadOnlyList<(string Part, string Digest)> Sketch(Runtime runtime)
    {
        var parts = new List<(string, string)>();
        SketchParts(runtime, (scene, root, digest) => parts.Add((root is null ? "the stored values" : $"{scene}:{root.Name}", digest)));
        return parts;
    }

    /// <summary>The digests of <see cref="Sketch"/> alone, for a recording: made every few frames of a whole session.</summary>
    public static string[] SketchDigests(Runtime runtime)
    {
        var digests = new List<string>();
        SketchParts(runtime, (_, _, digest) => digests.Add(digest));
        return digests.ToArray();
    }

    // One buffer and writer a thread: a sketch writes the whole world, and a fresh buffer grew to it every time.
    [ThreadStatic] private static MemoryStream? _sketchBytes;
    [ThreadStatic] private static BinaryWriter? _sketchWriter;

    private static void SketchParts(Runtime runtime, Action<string, SceneObject?, string> part)
    {
        var bytes = _sketchBytes ??= new MemoryStream();
        var writer = _sketchWriter ??= new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true);
        bytes.SetLength(0);
        WriteStore(writer, runtime.GetService<PrefStore>());
        writer.Flush();
        part("", null, ShortDigest(bytes));
        foreach (var scene in runtime.Scenes.Loaded.Append(runtime.Scenes.Kept))
            foreach (var root in scene.Roots)
            {
                bytes.SetLength(0);
                WriteTree(writer, root, 0);
                writer.Flush();
                part(scene.Name, root, ShortDigest(bytes));
            }
    }

    private static string ShortDigest(MemoryStream bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes.GetBuffer().AsSpan(0, (int)bytes.Length), hash);
        return Convert.ToHexString(hash[..4]);
    }

    private static void WriteTree(BinaryWriter w, SceneObject o, int depth)
    {
        w.Write(depth);
        w.Write(o.Name);
        Write(w, o);
        // By index: an enumerator through the read-only list is an allocation for every object of every sketch.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) WriteTree(w, children[i], depth + 1);
    }

    /// <summary>Where this state first parts from <paramref name="other"/>, or null when they agree.</summary>
    public string? FirstDifference(WorldState other)
    {
        if (Hash == other.Hash) return null;
        if (Store != other.Store) return "the stored values";
        int shared = Math.Min(_objects.Count, other._objects.Count);
        for (int i = 0; i < shared; i++)
        {
            if (_objects[i] == other._objects[i]) continue;
            return _objects[i].Path == other._objects[i].Path
                ? $"object {_objects[i].Path}"
                : $"object {_objects[i].Path} where the other has {other._objects[i].Path}";
        }
        return _objects.Count > shared ? $"object {_objects[shared].Path}, which the other lacks" : $"object {other._objects[shared].Path}, which this lacks";
    }

    private static void Write(BinaryWriter w, SceneObject o)
    {
        w.Write(o.Tag);
        w.Write(o.ActiveSelf);
        w.Write(o.Active);
        Write(w, o.Position);
        Write(w, o.Rotation);
        Write(w, o.LocalScale);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            w.Write(component.GetType().FullName!);
            if (component is RigidBody body)
            {
                Write(w, body.Velocity);
                Write(w, body.AngularVelocity);
            }
            else if (component is Behaviour) FieldWriter(component.GetType())(w, component);
        }
    }

    /// <summary>
    /// Writes a behaviour's plain fields as <see cref="WriteValue"/> writes each, read without boxing: a sketch
    /// reads every field of every behaviour in the world.
    /// </summary>
    private static Action<BinaryWriter, Component> FieldWriter(Type type) => WritersByType.GetOrAdd(type, static t =>
    {
        var w = Expression.Parameter(typeof(BinaryWriter), "w");
        var component = Expression.Parameter(typeof(Component), "component");
        var typed = Expression.Variable(t, "typed");
        var steps = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, t)) };
        foreach (var field in PlainFields(t))
        {
            var value = Expression.Field(typed, field);
            var writer = typeof(WorldState).GetMethod(nameof(WriteField), BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.ExactBinding, [typeof(BinaryWriter), field.FieldType])
                ?? (typeof(IUtf8SpanFormattable).IsAssignableFrom(field.FieldType) && !field.FieldType.IsEnum
                    ? typeof(WorldState).GetMethod(nameof(WriteNumber), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(field.FieldType)
                    : null);
            steps.Add(writer is not null
                ? Expression.Call(writer, w, value)
                : Expression.Call(typeof(WorldState).GetMethod(nameof(WriteValue), BindingFlags.NonPublic | BindingFlags.Static)!, w, Expression.Convert(value, typeof(object))));
        }
        return Expression.Lambda<Action<BinaryWriter, Component>>(Expression.Block([typed], steps), w, component).Compile();
    });

    private static void WriteField(BinaryWriter w, string? s)
    {
        if (s is null) w.Write((byte)0);
        else w.Write(s);
    }

    private static void WriteField(BinaryWriter w, bool b) => w.Write(b);
    private static void WriteField(BinaryWriter w, float f) => w.Write(BitConverter.SingleToInt32Bits(f));
    private static void WriteField(BinaryWriter w, double d) => w.Write(BitConverter.DoubleToInt64Bits(d));

    private static void WriteField(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static void WriteField(BinaryWriter w, Vector3 v) => Write(w, v);
    private static void WriteField(BinaryWriter w, Quaternion q) => Write(w, q);

    /// <summary>A number as its invariant text, length first, as the writer writes a string.</summary>
    private static void WriteNumber<T>(BinaryWriter w, T value) where T : IUtf8SpanFormattable
    {
        Span<byte> text = stackalloc byte[64];
        if (!value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture))
        {
            w.Write(Convert.ToString(value, CultureInfo.InvariantCulture)!);
            return;
        }
        w.Write7BitEncodedInt(length);
        w.Write(text[..length]);
    }

    /// <summary>A behaviour's fields that hold plain values, its base classes' included, in declaration order.</summary>
    private static FieldInfo[] PlainFields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
            fields.InsertRange(0, x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => IsPlain(f.FieldType)));
        return fields.ToArray();
    });

    private static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion);

    private static void WriteValue(BinaryWriter w, object? value)
    {
        switch (value)
        {
            case null: w.Write((byte)0); break;
            case string s: w.Write(s); break;
            case bool b: w.Write(b); break;
            case float f: w.Write(BitConverter.SingleToInt32Bits(f)); break;
            case double d: w.Write(BitConverter.DoubleToInt64Bits(d)); break;
            case Vector2 v: w.Write(v.X); w.Write(v.Y); break;
            case Vector3 v: Write(w, v); break;
            case Quaternion q: Write(w, q); break;
            default: w.Write(Convert.ToString(value, CultureInfo.InvariantCulture)!); break;
        }
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    private static string StoreDigest(PrefStore? store)
    {
        var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true)) WriteStore(writer, store);
        return Digest(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    /// <summary>Each stored value as "key\0type\0value\n" in UTF-8, the text the stored values' digest is taken of.</summary>
    private static void WriteStore(BinaryWriter w, PrefStore? store)
    {
        if (store is null) return;
        foreach (var (key, type, value) in store.Entries())
        {
            w.Write(key.AsSpan());
            w.Write('\0');
            w.Write(type.ToString().AsSpan());
            w.Write('\0');
            w.Write(value.AsSpan());
            w.Write('\n');
        }
    }

    private static string Digest(ReadOnlySpan<byte> data) => Convert.ToHexString(SHA256.HashData(data)[..16]);
}
