using System.Runtime.InteropServices;

namespace Ironfield.Engine.UI;

/// <summary>
/// The languages the user asked the system to show, most wanted first, as lower-case codes ("ja", "en").
/// The program runs with invariant globalization, so the culture it is given is always the invariant one
/// and says nothing: on Windows the user's display language is asked for, elsewhere the locale variables
/// are read as gettext reads them.
/// </summary>
public static partial class SystemLanguage
{
    public static IReadOnlyList<string> Preferred() =>
        OperatingSystem.IsWindows() ? Windows() : FromLocale(Environment.GetEnvironmentVariable);

    /// <summary>
    /// LC_ALL, else LC_MESSAGES, else LANG names the locale; under a "C" or "POSIX" locale nothing is asked
    /// for. Otherwise LANGUAGE, a colon-separated list, goes before the locale's own language.
    /// </summary>
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static IReadOnlyList<string> FromLocale(Func<string, string?> env)
    {
        var locale = LocaleVariables.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null) return [];
        var own = CodeOf(locale);
        if (own is "c" or "posix") return [];
        var listed = (env("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(CodeOf);
        return listed.Append(own).Where(c => c.Length > 0).Distinct().ToArray();
    }

    /// <summary>"ja_JP.UTF-8", "ja-JP", "en@euro" and "ja" all give the language alone.</summary>
    public static string CodeOf(string locale)
    {
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        return (end < 0 ? locale : locale[..end]).Trim().ToLowerInvariant();
    }

    private static unsafe IReadOnlyList<string> Windows()
    {
        const int MaxName = 85;
        char* name = stackalloc char[MaxName];
        int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, MaxName, 0);
        return length > 1 ? [CodeOf(new string(name, 0, length - 1))] : [];
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int size, uint flags);
}
