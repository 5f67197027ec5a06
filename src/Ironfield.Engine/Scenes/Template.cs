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

    public string Name { get; }
    internal string File { get; }
    internal DataNode Root { get; }

    public override string ToString() => Name;
}
