using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironfield.Engine.Input;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Settings;

/// <summary>
/// settings.json: written whole to a temporary file beside it and renamed over it, so a crash leaves the old
/// file or the new one. A file that cannot be read is moved aside, and the defaults stand.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    private const int Format = 1;

    /// <summary>The settings in <paramref name="path"/>; the defaults when there is none, and when it is damaged also the one line that says so.</summary>
    public static (PlayerSettings Settings, string? Problem) Read(string path)
    {
        var (settings, problem) = Load(path);
        if (problem is null) return (settings!, null);
        if (problem is IOException or UnauthorizedAccessException)
            return (new PlayerSettings(), $"Settings in {path} could not be read ({OneLine(problem.Message)}); using the defaults.");
        string aside = SetAside(path);
        return (new PlayerSettings(), $"Settings in {path} could not be read ({OneLine(problem.Message)}); using the defaults. The damaged file is kept as {Path.GetFileName(aside)}.");
    }

    /// <summary>The settings as <see cref="Read"/> would give them, touching nothing and saying nothing.</summary>
    public static PlayerSettings Peek(string path) => Load(path).Settings ?? new PlayerSettings();

    private static (PlayerSettings? Settings, Exception? Problem) Load(string path)
    {
        if (!File.Exists(path)) return (new PlayerSettings(), null);
        // Reading a named pipe would wait for ever, a device never end.
        if (PlainFile.Refusal(path) is { } why) return (null, new IOException($"{path} {why}"));
        try { return (Parse(File.ReadAllText(path)), null); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            return (null, e);
        }
    }

    /// <summary>Writes the settings; false with the reason when the file cannot be written.</summary>
    public static bool Write(string path, PlayerSettings settings, out string? error)
    {
        error = null;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(ToJson(settings).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Settings could not be written to {path} ({OneLine(e.Message)}).";
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private static string SetAside(string path)
    {
        var aside = path + ".damaged";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        File.Move(path, aside);
        return aside;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static JsonObject ToJson(PlayerSettings s)
    {
        var bindings = new JsonObject();
        foreach (var a in GameActions.All)
            bindings[a.Name] = new JsonObject
            {
                ["keys"] = new JsonArray(KeyName(s.Bindings.KeyOf(a, 0)), KeyName(s.Bindings.KeyOf(a, 1))),
                ["pad"] = s.Bindings.PadOf(a) is { } pad ? PadName(pad) : null,
            };
        return new JsonObject
        {
            ["format"] = Format,
            ["masterVolume"] = Math.Round(s.MasterVolume, 2),
            ["effectsVolume"] = Math.Round(s.EffectsVolume, 2),
            ["musicVolume"] = Math.Round(s.MusicVolume, 2),
            ["fullscreen"] = s.Fullscreen,
            ["windowWidth"] = s.WindowWidth,
            ["windowHeight"] = s.WindowHeight,
            ["mouseAim"] = s.MouseAim,
            ["language"] = s.Language,
            ["pauseOnFocusLoss"] = s.PauseOnFocusLoss,
            ["showDiagnostics"] = s.ShowDiagnostics,
            ["bindings"] = bindings,
        };
    }

    private static string KeyName(Key key) => key == Key.None ? "" : KeyNames.NameOf(key);

    private static string PadName(PadButton pad) => pad.ToString().ToLowerInvariant();

    /// <summary>Members left out keep their defaults; a member of the wrong kind, a bad key or a clash of keys makes the file unreadable.</summary>
    private static PlayerSettings Parse(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
            ?? throw new FormatException("not a JSON object");
        if (root["format"] is { } f && f.GetValue<int>() != Format) throw new FormatException($"format {f.ToJsonString()} is not one this game reads");
        var s = new PlayerSettings();
        s.MasterVolume = Volume(root, "masterVolume", s.MasterVolume);
        s.EffectsVolume = Volume(root, "effectsVolume", s.EffectsVolume);
        s.MusicVolume = Volume(root, "musicVolume", s.MusicVolume);
        s.Fullscreen = root["fullscreen"]?.GetValue<bool>() ?? s.Fullscreen;
        s.WindowWidth = Size(root, "windowWidth", s.WindowWidth, 320);
        s.WindowHeight = Size(root, "windowHeight", s.WindowHeight, 200);
        s.MouseAim = root["mouseAim"]?.GetValue<bool>() ?? s.MouseAim;
        s.Language = root["language"]?.GetValue<string>() ?? s.Language;
        s.PauseOnFocusLoss = root["pauseOnFocusLoss"]?.GetValue<bool>() ?? s.PauseOnFocusLoss;
        s.ShowDiagnostics = root["showDiagnostics"]?.GetValue<bool>() ?? s.ShowDiagnostics;
        if (root["bindings"] is { } b) ReadBindings(b as JsonObject ?? throw new FormatException("\"bindings\" is not an object"), s.Bindings);
        return s;
    }

    private static float Volume(JsonObject root, string name, float fallback)
    {
        if (root[name] is not { } node) return fallback;
        float v = node.GetValue<float>();
        return v is >= 0f and <= 1f ? v : throw new FormatException($"\"{name}\" is {v.ToString(CultureInfo.InvariantCulture)}, not between 0 and 1");
    }

    private static int Size(JsonObject root, string name, int fallback, int least)
    {
        if (root[name] is not { } node) return fallback;
        int v = node.GetValue<int>();
        return v >= least && v <= 16384 ? v : throw new FormatException($"\"{name}\" is {v}, not between {least} and 16384");
    }

    private static void ReadBindings(JsonObject bindings, Bindings into)
    {
        var wanted = new List<(GameAction Action, int Slot, DevicePress? Press, string Written)>();
        foreach (var (name, node) in bindings)
        {
            var action = GameActions.Named(name) ?? throw new FormatException($"no action \"{name}\" to bind");
            var entry = node as JsonObject ?? throw new FormatException($"the binding of \"{name}\" is not an object");
            if (entry["keys"] is { } keys)
            {
                var list = keys as JsonArray ?? throw new FormatException($"the keys of \"{name}\" are not a list");
                if (list.Count > 2) throw new FormatException($"\"{name}\" has more than two keys");
                for (int slot = 0; slot < 2; slot++)
                {
                    var keyName = slot < list.Count ? list[slot]?.GetValue<string>() ?? "" : "";
                    if (keyName.Length > 0 && !KeyNames.TryParse(keyName, out _)) throw new FormatException($"\"{keyName}\" ({name}) is not a key");
                    wanted.Add((action, slot, keyName.Length == 0 ? null : DevicePress.OfKey(KeyNames.TryParse(keyName, out var k) ? k : Key.None), keyName));
                }
            }
            if (entry.ContainsKey("pad"))
            {
                var padName = entry["pad"]?.GetValue<string>();
                if (padName is not null && (!Enum.TryParse<PadButton>(padName, ignoreCase: true, out var pad) || !Enum.IsDefined(pad) || char.IsAsciiDigit(padName[0])))
                    throw new FormatException($"\"{padName}\" ({name}) is not a pad button");
                wanted.Add((action, Bindings.PadSlot, padName is null ? null : DevicePress.OfPad(Enum.Parse<PadButton>(padName, ignoreCase: true)), padName ?? ""));
            }
        }
        // Every slot the file names is emptied first, so only two slots that want the same key clash.
        foreach (var w in wanted) into.Clear(w.Action, w.Slot);
        foreach (var w in wanted)
        {
            if (w.Press is not { } press) continue;
            var result = into.Bind(w.Action, w.Slot, press);
            if (result.Bound) continue;
            throw new FormatException(result.Holder is { } holder
                ? $"\"{w.Written}\" is bound to both {holder.Name} and {w.Action.Name}"
                : $"\"{w.Written}\" cannot be bound to {w.Action.Name}");
        }
    }
}
