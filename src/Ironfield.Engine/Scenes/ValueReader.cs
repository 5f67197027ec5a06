/*
 * Converts one parsed content value into an object of a requested .NET type, choosing the
 * conversion by that type and not by the shape of the data. Lists and arrays recurse through the
 * same entry point for each element, so they nest freely and carry the caller's callback down with
 * them. A type with no built-in conversion goes to that callback. No state is kept, and a value of
 * the wrong kind ends the whole read with a FormatException.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>Turns a content value into a field's type. References and named resources are left to the caller.</summary>
internal static class ValueReader
{
    public static object? Read(DataNode node, Type type, Func<DataNode, Type, object?> readNamed)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is settled here, so the recursion sees only the bare type: an int? takes null or
        // whatever an int takes.
        if (underlying is not null)
            return node.Kind == DataKind.Null ? null : Read(node, underlying, readNamed);

        if (type == typeof(string)) return node.Kind == DataKind.Null ? null : Expect(node, DataKind.String).Text;
        if (type == typeof(bool)) return Expect(node, DataKind.Bool).Bool;
        // A whole number beyond int's range, such as 3000000000, throws OverflowException here,
        // not FormatException.
        if (type == typeof(int)) return checked((int)Whole(node));
        if (type == typeof(long)) return Whole(node);
        if (type == typeof(float)) return (float)Expect(node, DataKind.Number).Number;
        if (type == typeof(double)) return Expect(node, DataKind.Number).Number;
        if (type.IsEnum)
        {
            var text = Expect(node, DataKind.String).Text!;
            // TryParse also accepts digits, so "7" parses even when no member has that value;
            // IsDefined then rejects it. Names must match case.
            return Enum.TryParse(type, text, ignoreCase: false, out var value) && Enum.IsDefined(type, value!)
                ? value
                : throw new FormatException($"\"{text}\" is none of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        // Content gives three angles, not the four components of a quaternion.
        if (type == typeof(Quaternion)) { var f = Floats(node, 3); return Angles.ToRotation(f[0], f[1], f[2]); }
        if (type == typeof(Rgba))
        {
            if (node.Kind == DataKind.String) return Rgba.Parse(node.Text!);
            var items = Expect(node, DataKind.Array).Items;
            if (items.Count is < 3 or > 4) throw new FormatException("a colour needs 3 or 4 numbers");
            var f = items.Select(i => (float)Expect(i, DataKind.Number).Number).ToArray();
            // Three numbers leave the fourth component at 1.
            return new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = Expect(node, DataKind.Array).Items;
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(Read(items[i], element, readNamed), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Expect(node, DataKind.Array).Items) list.Add(Read(item, element, readNamed));
            return list;
        }
        // Reached only when nothing above matched, so the callback never sees a List<> or array
        // itself, only their elements.
        return readNamed(node, type);
    }

    private static long Whole(DataNode node)
    {
        var n = Expect(node, DataKind.Number);
        // Parses the number's text, not its double, so large longs keep every digit; 1.5, 2.0 and
        // 1e3 are all refused.
        if (!long.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"{n.Text} is not a whole number");
        return v;
    }

    private static float[] Floats(DataNode node, int count)
    {
        // One number fills every component: 2 read as a Vector3 gives (2, 2, 2).
        if (node.Kind == DataKind.Number && count > 1) return Enumerable.Repeat((float)node.Number, count).ToArray();
        var items = Expect(node, DataKind.Array).Items;
        if (items.Count != count) throw new FormatException($"expected {count} numbers, found {items.Count}");
        var floats = new float[count];
        for (int i = 0; i < count; i++) floats[i] = (float)Expect(items[i], DataKind.Number).Number;
        return floats;
    }

    /// <summary>
    /// Returns the node itself, so callers can check the kind and read the value in one expression.
    /// </summary>
    public static DataNode Expect(DataNode node, DataKind kind) =>
        node.Kind == kind ? node : throw new FormatException($"expected {Describe(kind)}, found {node}");

    private static string Describe(DataKind kind) => kind switch
    {
        DataKind.Object => "an object",
        DataKind.Array => "a list",
        DataKind.String => "a text",
        DataKind.Number => "a number",
        DataKind.Bool => "true or false",
        _ => "null",
    };
}
