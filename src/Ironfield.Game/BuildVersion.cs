using System.Reflection;

namespace Ironfield.Game;

/// <summary>The version the build stamped on the program, and the commit it was built from when it was built from git.</summary>
public static class BuildVersion
{
    private static readonly string Informational =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";

    /// <summary>The release number alone, "1.0.0".</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The commit's short hash, or null for a build made outside git.</summary>
    public static string? Commit => Informational.Split('+') is [_, var hash, ..] && hash.Length > 0 ? hash[..Math.Min(12, hash.Length)] : null;

    /// <summary>What --version prints: "Ironfield 1.0.0 (commit 0123abcd4567)".</summary>
    public static string Line => Commit is { } commit ? $"{IronfieldApp.Identity.Title} {Number} (commit {commit})" : $"{IronfieldApp.Identity.Title} {Number}";
}
