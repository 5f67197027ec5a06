/*
 * Turns the bytes of a JSON file into a tree of nodes that each know their line, so that later
 * checks can still point at the place in the file. Parse indexes the line starts, then ReadValue
 * walks the token stream recursively, building each node from the reader's current token. Failures
 * of the JSON reader are rethrown with the file name and a line counted from 1. Nodes are made
 * only here, but their member and item lists stay open to change, which ContentFormat uses to take
 * the version entry out.
 */
using System.Text;
using System.Text.Json;

namespace Ironfield.Engine.Scenes;

public enum DataKind { Object, Array, String, Number, Bool, Null }

/// <summary>A value read from a content file, remembering the line it stood on for error messages.</summary>
public sealed class DataNode
{
    private DataNode(DataKind kind, int line) { Kind = kind; Line = line; }

    public DataKind Kind { get; }
    public int Line { get; }
    /// <summary>
    /// Set for strings and numbers, null for other kinds. A number keeps its spelling:
    /// ContentFormat compares this text, so 1.0 does not pass as format 1 although Number is equal.
    /// </summary>
    public string? Text { get; private init; }
    public double Number { get; private init; }
    public bool Bool { get; private init; }
    public List<KeyValuePair<string, DataNode>> Members { get; } = new();
    public List<DataNode> Items { get; } = new();

    // Read for every spawned copy: a plain walk, with no query's delegate and iterator.
    public DataNode? this[string key]
    {
        // Null means the key is absent, or that this node is no object and so has no members. A
        // key written with a JSON null gives a node of kind Null instead.
        get
        {
            foreach (var m in Members)
                if (m.Key == key) return m.Value;
            return null;
        }
    }

    /// <summary>
    /// Parses JSON, keeping member order and line numbers. Syntax errors and a key given twice in one object
    /// come out as <see cref="SceneFormatException"/>.
    /// </summary>
    public static DataNode Parse(string file, byte[] utf8)
    {
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        int LineOf(long offset)
        {
            int index = lineStarts.BinarySearch((int)offset);
            return (index < 0 ? ~index - 1 : index) + 1;
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new SceneFormatException(file, 1, "", "the file is empty");
            var root = ReadValue(ref reader, file, LineOf);
            if (reader.Read()) throw new SceneFormatException(file, LineOf(reader.TokenStartIndex), "", "text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines from 0.
            int line = (int)(e.LineNumber ?? 0) + 1;
            // The library appends its own position to the message; that tail is cut because the
            // line is reported separately.
            string message = e.Message.Split(" LineNumber", 2)[0].Split(" Path:", 2)[0].TrimEnd('.', ' ');
            throw new SceneFormatException(file, line, "", message);
        }
        catch (InvalidOperationException e) when (e.InnerException is DecoderFallbackException)
        {
            // GetString throws before the reader moves on, so the token start still marks the
            // undecodable text.
            throw new SceneFormatException(file, LineOf(reader.TokenStartIndex), "", "a text here is not UTF-8");
        }
    }

    /// <summary>
    /// Expects the reader to stand on the value's first token and leaves it on the last one, so the
    /// caller's next Read reaches whatever follows.
    /// </summary>
    private static DataNode ReadValue(ref Utf8JsonReader reader, string file, Func<long, int> lineOf)
    {
        int line = lineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var node = new DataNode(DataKind.Object, line);
                    // Which of two values for one key was meant cannot be known, so neither is taken.
                    var firstLines = new Dictionary<string, int>(StringComparer.Ordinal);
                    // Input that ends inside an object makes Read throw, so a cut-off file does
                    // not pass as a shorter one.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string key = reader.GetString()!;
                        int keyLine = lineOf(reader.TokenStartIndex);
                        if (!firstLines.TryAdd(key, keyLine))
                            throw new SceneFormatException(file, keyLine, "", $"\"{key}\" is given twice in one object (first on line {firstLines[key]})");
                        // Steps from the key to its value, where ReadValue must start.
                        reader.Read();
                        node.Members.Add(new(key, ReadValue(ref reader, file, lineOf)));
                    }
                    return node;
                }
            case JsonTokenType.StartArray:
                {
                    var node = new DataNode(DataKind.Array, line);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        node.Items.Add(ReadValue(ref reader, file, lineOf));
                    return node;
                }
            case JsonTokenType.String: return new DataNode(DataKind.String, line) { Text = reader.GetString() };
            case JsonTokenType.Number: return new DataNode(DataKind.Number, line) { Number = reader.GetDouble(), Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True: return new DataNode(DataKind.Bool, line) { Bool = true };
            case JsonTokenType.False: return new DataNode(DataKind.Bool, line) { Bool = false };
            case JsonTokenType.Null: return new DataNode(DataKind.Null, line);
            // One is taken off because Parse's handler adds it back.
            default: throw new JsonException($"unexpected {reader.TokenType}", null, line - 1, null);
        }
    }

    public override string ToString() => Kind switch
    {
        DataKind.String => $"\"{Text}\"",
        DataKind.Number => Text ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        DataKind.Bool => Bool ? "true" : "false",
        DataKind.Null => "null",
        DataKind.Array => "[...]",
        _ => "{...}",
    };
}
