namespace Ironfield.Engine.Scenes;

/// <summary>A stored object, read from content/templates, of which copies are spawned.</summary>
public sealed class Template
{
    internal Template(string name, string file, DataNode root)
    {
        Name = name;
        File = file;
        Root = root;
    }

    /// <summary>A template from text rather than a content file, for tools and tests.</summary>
    public static Template FromText(string name, string json) =>
        Parse(name, $"(template {name})", System.Text.Encoding.UTF8.GetBytes(json));

    internal static Template Parse(string name, string file, byte[] utf8)
    {
        var root = DataNode.Parse(file, utf8);
        if (root.Kind != DataKind.Object) throw new SceneFormatException(file, root.Line, "", "a template holds one object");
        ContentFormat.Take(root, file);
        return new Template(name, file, root);
    }

    public string Name { get; }
    internal string File { get; }
    internal DataNode Root { get; }

    public override string ToString() => Name;
}
