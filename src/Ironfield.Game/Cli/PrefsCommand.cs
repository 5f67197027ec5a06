using System.Globalization;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Cli;

/// <summary><c>ironfield prefs ...</c>: inspect and edit saved progress from a shell.</summary>
public static class PrefsCommand
{
    private const string Usage =
        "usage: ironfield prefs [--store PATH] list | get KEY | set KEY int|float|string VALUE | delete KEY";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        string? storePath = null;
        var words = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--store")
            {
                if (i + 1 >= args.Count)
                    return Fail(stderr, 2, $"--store needs a path; {Usage}");
                storePath = args[++i];
            }
            else if (a.StartsWith("--store=", StringComparison.Ordinal))
            {
                storePath = a["--store=".Length..];
            }
            else
            {
                words.Add(a);
            }
        }
        if (storePath is { Length: 0 })
            return Fail(stderr, 2, $"--store needs a path; {Usage}");

        // Check the whole command line before touching the store, so a typo never creates a file.
        Func<PrefStore, int> action;
        string sub = words.Count > 0 ? words[0] : "";
        switch (sub)
        {
            case "list" when words.Count == 1:
                action = store => List(store, stdout);
                break;
            case "get" when words.Count == 2:
                action = store => Get(store, words[1], stdout, stderr);
                break;
            case "delete" when words.Count == 2:
                action = store => Delete(store, words[1], stderr);
                break;
            case "set" when words.Count == 4:
                if (!TryParseSet(words[1], words[2], words[3], stderr, out action))
                    return 2;
                break;
            case "list" or "get" or "delete" or "set":
                return Fail(stderr, 2, $"wrong number of arguments for '{sub}'; {Usage}");
            case "":
                return Fail(stderr, 2, Usage);
            default:
                return Fail(stderr, 2, $"unknown prefs command '{sub}'; {Usage}");
        }

        try
        {
            using var store = PrefStore.Open(storePath ?? StorePaths.DefaultPath());
            if (store.RecoveryNote is { } note)
                stderr.WriteLine(note);
            return action(store);
        }
        catch (PrefStoreException ex)
        {
            return Fail(stderr, 1, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, 1, ex.Message.ReplaceLineEndings(" "));
        }
    }

    private static int List(PrefStore store, TextWriter stdout)
    {
        foreach (var (key, type, value) in store.Entries())
            stdout.WriteLine($"{key}\t{TypeWord(type)}\t{value}");
        return 0;
    }

    private static string TypeWord(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    private static int Get(PrefStore store, string key, TextWriter stdout, TextWriter stderr)
    {
        if (!store.HasKey(key))
            return Fail(stderr, 1, $"no such key: {key}");
        // Entries() owns the canonical text form of each type.
        stdout.WriteLine(store.Entries().First(e => e.Key == key).Value);
        return 0;
    }

    private static int Delete(PrefStore store, string key, TextWriter stderr)
    {
        if (!store.DeleteKey(key))
            return Fail(stderr, 1, $"no such key: {key}");
        store.Save();
        return 0;
    }

    private static bool TryParseSet(string key, string type, string text, TextWriter stderr, out Func<PrefStore, int> action)
    {
        action = null!;
        switch (type)
        {
            case "int":
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    stderr.WriteLine($"not a 32-bit integer: '{text}'");
                    return false;
                }
                action = store => { store.SetInt(key, i); store.Save(); return 0; };
                return true;
            case "float":
                // Overflowing text parses to infinity; refuse it rather than store something the user didn't type.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                {
                    stderr.WriteLine($"not a finite float: '{text}'");
                    return false;
                }
                action = store => { store.SetFloat(key, f); store.Save(); return 0; };
                return true;
            case "string":
                action = store => { store.SetString(key, text); store.Save(); return 0; };
                return true;
            default:
                stderr.WriteLine($"unknown type '{type}' (use int, float or string); {Usage}");
                return false;
        }
    }

    private static int Fail(TextWriter stderr, int code, string message)
    {
        stderr.WriteLine(message);
        return code;
    }
}
