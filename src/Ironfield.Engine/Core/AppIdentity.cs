using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>
/// Who the running program is: <see cref="Name"/> for its command and its folders, <see cref="Title"/> for
/// people (the window, messages), and the usage of any commands of its own beside the engine's options.
/// The game says so once at start; until then the program is named after its entry assembly.
/// </summary>
public sealed record AppIdentity(string Name, string Title, string? OwnCommands = null)
{
    private static AppIdentity _current = FromEntryAssembly();

    /// <summary>The program's icon as square RGBA pixels of a given size, for its window; none when null.</summary>
    public Func<int, byte[]>? Icon { get; init; }

    public static AppIdentity Current => Volatile.Read(ref _current);

    public static void Register(AppIdentity identity) => Volatile.Write(ref _current, identity);

    /// <summary>The folders this program keeps its files in, by the platform's conventions.</summary>
    public AppFolders Folders => new(this);

    private static AppIdentity FromEntryAssembly()
    {
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "app";
        return new AppIdentity(name.ToLowerInvariant(), name);
    }
}
