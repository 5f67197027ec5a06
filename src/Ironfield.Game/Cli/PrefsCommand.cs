/*
 * Runs one prefs subcommand against a saved-progress store and returns a shell exit code: 0 for
 * success, 1 for a store failure, a refusal or a check that found something, 2 for a bad command
 * line. Run first turns the arguments into a delegate and an access mode, with no store open yet.
 * The mode then decides whether the store is only inspected, inspected and then opened, or opened
 * at once, and the delegate does its work on the result. Edits stay in the store object until
 * Saved writes them out.
 */
using System.Globalization;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Cli;

/// <summary><c>ironfield prefs ...</c>: inspect and edit saved progress from a shell.</summary>
public static class PrefsCommand
{
    /// <summary>The command in short, for the program's own usage line.</summary>
    public const string Synopsis = "prefs list|get|set|delete|check|repair ...";

    private const string Usage =
        "usage: ironfield prefs [--store PATH] list | get KEY | set KEY int|float|string VALUE | delete KEY | check | repair [KEY [--yes]]";

    private const string RepairFile = "Run \"ironfield prefs repair\" to keep the file aside and carry over every entry that reads.";

    /// <summary>
    /// The first word of args that is not an option is the subcommand. A null stdin means the
    /// console, which only the repair of a table reads.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, TextReader? stdin = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        string? storePath = null;
        bool yes = false;
        // Collects whatever is not an option, so options may stand before, between or after the
        // words. A value such as -5 lands here too.
        var words = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--store" || a.StartsWith("--store=", StringComparison.Ordinal))
            {
                if (storePath is not null)
                    return Fail(stderr, 2, $"--store is given twice; {Usage}");
                // The separate form takes the next argument by advancing i. With none left the
                // path becomes empty, so a trailing "--store" and a bare "--store=" both end in
                // the check below.
                storePath = a == "--store" ? (i + 1 < args.Count ? args[++i] : "") : a["--store=".Length..];
                if (storePath.Trim().Length == 0)
                    return Fail(stderr, 2, $"--store needs a path; {Usage}");
            }
            else if (a == "--yes")
            {
                yes = true;
            }
            else
            {
                words.Add(a);
            }
        }

        // Check the whole command line before touching the store, so a typo never creates a file.
        Func<PrefStore, int> action;
        // Reads look at the file as it is and change nothing; edits refuse a damaged file, which only repair moves.
        Access access = Access.Edit;
        string sub = words.Count > 0 ? words[0] : "";
        // The cases with a word count come first, so a known name with the wrong count falls
        // through to the shared case: "get" alone is told about its arguments, "gte" that it is
        // unknown.
        switch (sub)
        {
            case "list" when words.Count == 1:
                action = store => List(store, stdout);
                access = Access.Read;
                break;
            case "get" when words.Count == 2:
                action = store => Get(store, words[1], stdout, stderr);
                access = Access.Read;
                break;
            case "check" when words.Count == 1:
                action = store => Check(store, stdout);
                access = Access.Read;
                break;
            case "delete" when words.Count == 2:
                action = store => Delete(store, words[1], stderr);
                break;
            case "repair" when words.Count == 1:
                action = store => RepairedFile(store, stdout);
                access = Access.Repair;
                break;
            case "repair" when words.Count == 2:
                // Refusing other keys here is what lets Repair use InitialText without a null
                // check.
                if (ProgressCheck.InitialText(words[1]) is null)
                    return Fail(stderr, 2, $"'{words[1]}' is no table; repair takes one of {string.Join(", ", ProgressCheck.Tables)}");
                action = store => Repair(store, words[1], yes, stdin ?? Console.In, stdout, stderr);
                access = Access.Repair;
                break;
            case "set" when words.Count == 4:
                // TryParseSet has already written the reason, so only the exit code is left to
                // return.
                if (!TryParseSet(words[1], words[2], words[3], stderr, out action))
                    return 2;
                break;
            case "list" or "get" or "delete" or "set" or "check" or "repair":
                return Fail(stderr, 2, $"wrong number of arguments for '{sub}'; {Usage}");
            case "":
                return Fail(stderr, 2, Usage);
            default:
                return Fail(stderr, 2, $"unknown prefs command '{sub}'; {Usage}");
        }

        try
        {
            // Resolved inside the try, so an I/O or access failure while finding the default path
            // also becomes a message and exit 1.
            string path = storePath ?? StorePaths.DefaultPath();
            if (access == Access.Read)
            {
                using var seen = PrefStore.Inspect(path);
                // The warning goes to stderr to keep the listed values on stdout free of it. Check
                // is left out because it prints the damage itself.
                if (seen.Damage.Count > 0 && sub != "check")
                    stderr.WriteLine($"{seen.Path} is damaged ({string.Join("; ", seen.Damage)}); shown is what reads. {RepairFile}");
                return action(seen);
            }
            // A set on a path with no file skips the inspection and goes on to Open; a delete is
            // inspected even then. The inspecting store is disposed at the end of this block,
            // before the same path is opened for writing.
            if (access == Access.Edit && (sub == "delete" || File.Exists(Path.GetFullPath(path))))
            {
                using var seen = PrefStore.Inspect(path);
                if (seen.Damage.Count > 0)
                    return Fail(stderr, 1, $"{seen.Path} is damaged ({string.Join("; ", seen.Damage)}); nothing was changed. {RepairFile}");
            }
            using var store = PrefStore.Open(path);
            // For a repair the note is the result asked for, so it goes to stdout; for an edit it
            // is a side remark.
            if (store.RecoveryNote is { } note)
                (access == Access.Repair ? stdout : stderr).WriteLine(note);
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

    private enum Access { Read, Edit, Repair }

    /// <summary>The file itself, put right by opening it as the game does: kept aside and salvaged, or mended in place.</summary>
    private static int RepairedFile(PrefStore store, TextWriter stdout)
    {
        // Run has already printed any recovery note, so only its absence is reported here. Opening
        // did the work; a SaveError it left behind makes the exit code 1.
        if (store.RecoveryNote is null) stdout.WriteLine($"{store.Path} reads whole; nothing to repair");
        return store.SaveError is null ? 0 : 1;
    }

    private static int List(PrefStore store, TextWriter stdout)
    {
        foreach (var (key, type, value) in store.Entries())
            stdout.WriteLine($"{key}\t{TypeWord(type)}\t{value}");
        return 0;
    }

    /// <summary>
    /// These are the same words TryParseSet accepts, so a type shown by list can be typed back into
    /// set.
    /// </summary>
    private static string TypeWord(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    private static int Get(PrefStore store, string key, TextWriter stdout, TextWriter stderr)
    {
        // Without this test First would throw an InvalidOperationException for an absent key,
        // which Run does not catch.
        if (!store.HasKey(key))
            return Fail(stderr, 1, $"no such key: {key}");
        // Entries() owns the canonical text form of each type.
        stdout.WriteLine(store.Entries().First(e => e.Key == key).Value);
        return 0;
    }

    private static int Delete(PrefStore store, string key, TextWriter stderr)
    {
        // An absent key returns before Saved, so nothing is written for it.
        if (!store.DeleteKey(key))
            return Fail(stderr, 1, $"no such key: {key}");
        return Saved(store, stderr);
    }

    /// <summary>Every key the game would not read as it expects; exit 1 when there is any.</summary>
    private static int Check(PrefStore store, TextWriter stdout)
    {
        foreach (var damage in store.Damage)
            stdout.WriteLine($"{store.Path}: {damage}");
        if (store.Damage.Count > 0) stdout.WriteLine(RepairFile);
        var problems = ProgressCheck.Problems(store);
        foreach (var line in problems)
            stdout.WriteLine(line);
        if (problems.Count > 0) stdout.WriteLine("Run \"ironfield prefs repair KEY\" to rewrite a table to its initial text.");
        // Damage and problems are tested separately, since what still reads from a damaged file
        // may have no problem of its own.
        return problems.Count == 0 && store.Damage.Count == 0 ? 0 : 1;
    }

    /// <summary>Puts a table back to its initial text, after a yes and a backup of the whole store.</summary>
    private static int Repair(PrefStore store, string key, bool yes, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        if (!yes)
        {
            stdout.Write($"Rewrite {key} to its initial text? Its marks will be lost. [y/N] ");
            stdout.Flush();
            // Only "y" or "yes" goes ahead, in any case and with spaces around it. An empty line
            // or the end of the input counts as no.
            if (stdin.ReadLine()?.Trim().ToLowerInvariant() is not ("y" or "yes"))
                return Fail(stderr, 1, $"{key} left as it was");
        }
#pragma warning disable RS0030 // a backup is named by the local time, for whoever looks for it
        var stamp = DateTime.Now;
#pragma warning restore RS0030
        string backup = $"{store.Path}.backup-{stamp:yyyyMMdd-HHmmss}";
        // Repairs within the same second share a stamp, so the name gains -1, then -2, until it is
        // free and no earlier backup is reused.
        for (int n = 1; File.Exists(backup); n++)
            backup = $"{store.Path}.backup-{stamp:yyyyMMdd-HHmmss}-{n}";
        // The backup must come before SetString: if it throws, the table has not been touched and
        // Run reports the failure.
        store.BackupTo(backup);
        store.SetString(key, ProgressCheck.InitialText(key)!);
        int code = Saved(store, stderr);
        if (code == 0)
            stdout.WriteLine($"{key} rewritten; the store as it was is in {backup}");
        return code;
    }

    /// <summary>
    /// Save reports failure by returning false and leaves the reason in SaveError, which becomes
    /// the message.
    /// </summary>
    private static int Saved(PrefStore store, TextWriter stderr) =>
        store.Save() ? 0 : Fail(stderr, 1, store.SaveError!);

    private static bool TryParseSet(string key, string type, string text, TextWriter stderr, out Func<PrefStore, int> action)
    {
        // A placeholder for the failing paths; the caller may use action only when the result is
        // true.
        action = null!;
        switch (type)
        {
            case "int":
                // Only a leading sign is allowed besides digits: "-5" and "+5" parse, while " 5",
                // "1,000" and the overflowing 2147483648 are refused.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    stderr.WriteLine($"not a 32-bit integer: '{text}'");
                    return false;
                }
                action = store => { store.SetInt(key, i); return Saved(store, stderr); };
                return true;
            case "float":
                // Overflowing text parses to infinity; refuse it rather than store something the user didn't type.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                {
                    stderr.WriteLine($"not a finite float: '{text}'");
                    return false;
                }
                // The delegate captures the number already parsed, so bad text is refused before a
                // store is opened.
                action = store => { store.SetFloat(key, f); return Saved(store, stderr); };
                return true;
            case "string":
                // Text is stored exactly as given, the empty string included.
                action = store => { store.SetString(key, text); return Saved(store, stderr); };
                return true;
            default:
                stderr.WriteLine($"unknown type '{type}' (use int, float or string); {Usage}");
                return false;
        }
    }

    /// <summary>
    /// Hands the code back so a caller can report and return in one statement.
    /// </summary>
    private static int Fail(TextWriter stderr, int code, string message)
    {
        stderr.WriteLine(message);
        return code;
    }
}
