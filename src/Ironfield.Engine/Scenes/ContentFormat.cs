namespace Ironfield.Engine.Scenes;

/// <summary>
/// The layout version of scene and template files, given at the top of each file as "format". A file
/// from a later layout is refused before anything in it is read, rather than half understood.
/// </summary>
public static class ContentFormat
{
    public const string Key = "format";
    public const int Current = 1;

    /// <summary>Checks and takes away the file's version; a file that names none was written before versions and is the first.</summary>
    internal static void Take(DataNode root, string file)
    {
        int at = root.Members.FindIndex(m => m.Key == Key);
        if (at < 0) return;
        var node = root.Members[at].Value;
        if (node.Kind != DataKind.Number || node.Text != Current.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new SceneFormatException(file, node.Line, "",
                $"content format {node} is not one this build reads (it reads format {Current})");
        root.Members.RemoveAt(at);
    }
}
