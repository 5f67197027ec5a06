using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironfield.Engine.Input;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Settings;

/// <summary>What reading the settings file gave: the settings, a line per thing the player must know, and whether changes can be written back.</summary>
public sealed record SettingsRead(PlayerSettings Settings, IReadOnlyList<string> Problems, bool Writable);

/// <summary>
/// settings.json, read member by member: a member the game cannot use is left out with one line and the rest
/// stand, and the file as it was read is kept beside it. Written whole to a temporary file of this process's
/// own beside it and renamed over it, so a crash, or a second game in the same folder, leaves one whole file.
/// The lines are the game's own texts (content/lang has their English).
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    /// <summary>
    /// Written as "format" and compared by Parse. Raising it makes Parse refuse files already saved
    /// with the old number, and Read then moves them aside as damaged.
    /// </summary>
    private const int Format = 1;

    /// <summary>Reads the settings in <paramref name="path"/>; a file that is not there gives the defaults and nothing to tell.</summary>
    public static SettingsRead Read(string path)
    {
        var (text, unreadable) = Load(path);
        if (unreadable) return new SettingsRead(new PlayerSettings(), [Unreadable(path)], Writable: false);
        if (text is null) return new SettingsRead(new PlayerSettings(), [], Writable: true);

        var problems = new List<string>();
        var settings = Parse(text, problems);
        if (settings is null)
        {
            var moved = Aside(path, move: true);
            // A folder that will not let it be moved will not take a new one either: the file stays as it is.
            return new SettingsRead(new PlayerSettings(), [moved is { } m ? WholeFileLost(m) : Unreadable(path)], Writable: moved is not null);
        }
        if (problems.Count == 0) return new SettingsRead(settings, [], Writable: true);
        var kept = Aside(path, move: false);
        problems.Add(kept is { } k ? KeptAs(k) : NotKept(path));
        return new SettingsRead(settings, problems, Writable: kept is not null);
    }

    /// <summary>The settings as <see cref="Read"/> would give them, touching nothing and saying nothing.</summary>
    public static PlayerSettings Peek(string path)
    {
        var (text, _) = Load(path);
        return text is null ? new PlayerSettings() : Parse(text, []) ?? new PlayerSettings();
    }

    /// <summary>The settings as the file would hold them, for a record that must play under them again.</summary>
    public static string ToText(PlayerSettings settings) =>
        ToJson(settings).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";

    /// <summary>Settings from a text <see cref="ToText"/> made; the defaults for any member it lacks.</summary>
    public static PlayerSettings FromText(string text) => Parse(text, []) ?? new PlayerSettings();

    /// <summary>Writes the settings; false with the reason when the file cannot be written.</summary>
    public static bool Write(string path, PlayerSettings settings, out string? error)
    {
        error = null;
        // A name of this process's own: two games in one folder must not write through the same file.
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            if (PlainFile.Refusal(path) is { } why) throw new IOException($"{path} {why}");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(ToText(settings)));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = NotSaved(path);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    // The player's words, in the game's source language; content/lang/en.json turns each into English.
    private static string Unreadable(string path) => Say("設定ファイル {0} を読めません。既定の設定で遊び、変更は保存されません。", path);
    private static string WholeFileLost(string file) => Say("設定ファイルを読めないため、既定の設定を使います。元のファイルは {0} に残しました。", file);
    private static string LeftOut(string member, string value) => Say("設定「{0}」は使えない値（{1}）なので外しました。", member, value);
    private static string Newer(string format) => Say("設定ファイルは新しい版のもの（形式 {0}）です。分かる設定だけを使います。", format);
    private static string KeptAs(string file) => Say("読んだままの設定ファイルは {0} に残しました。", file);
    private static string NotKept(string path) => Say("設定を {0} に保存できません。変更は次の起動に残りません。", path);

    private static string Say(string text, params object[] slots) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text, slots);

    /// <summary>The one line a failed save gives.</summary>
    public static string NotSaved(string path) => NotKept(path);

    /// <summary>The file's text; null when there is none. A path that is no plain file, or that cannot be read, is unreadable.</summary>
    private static (string? Text, bool Unreadable) Load(string path)
    {
        // Reading a named pipe would wait for ever, a device never end.
        if (PlainFile.Refusal(path) is not null) return (null, true);
        if (!File.Exists(path)) return (null, false);
        try
        {
            using var reader = new StreamReader(PlainFile.OpenRead(path), new UTF8Encoding(false, throwOnInvalidBytes: true));
            // A settings file is a few kilobytes; one far larger is no settings file.
            var buffer = new char[1 << 20];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            return reader.Peek() >= 0 ? ("", false) : (new string(buffer, 0, n), false);
        }
        catch (DecoderFallbackException) { return ("", false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, true); }
    }

    /// <summary>Keeps the file as read beside it: moved when nothing of it is used, copied otherwise. Null when the folder will not take it.</summary>
    private static string? Aside(string path, bool move)
    {
        var aside = path + ".damaged";
        try
        {
            for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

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
            ["textSize"] = s.TextSize,
            ["difficulty"] = s.Difficulty,
            ["bindings"] = bindings,
            ["cameraShake"] = s.CameraShake.ToString().ToLowerInvariant(),
        };
    }

    private static string KeyName(Key key) => key == Key.None ? "" : KeyNames.NameOf(key);

    /// <summary>
    /// Lower case is only for the file, as in "leftshoulder"; ReadBindings matches the name without
    /// regard to case.
    /// </summary>
    private static string PadName(PadButton pad) => pad.ToString().ToLowerInvariant();

    /// <summary>A member's reader: sets the member from its JSON, or throws <see cref="FormatException"/> when it cannot.</summary>
    private delegate void Member(JsonNode node, PlayerSettings into);

    /// <summary>Every member the file may hold. Members left out keep their defaults.</summary>
    private static readonly (string Name, Member Read)[] Members =
    [
        ("masterVolume", (n, s) => s.MasterVolume = Volume(n)),
        ("effectsVolume", (n, s) => s.EffectsVolume = Volume(n)),
        ("musicVolume", (n, s) => s.MusicVolume = Volume(n)),
        ("fullscreen", (n, s) => s.Fullscreen = Flag(n)),
        ("windowWidth", (n, s) => s.WindowWidth = Size(n, 320)),
        ("windowHeight", (n, s) => s.WindowHeight = Size(n, 200)),
        ("mouseAim", (n, s) => s.MouseAim = Flag(n)),
        ("language", (n, s) => s.Language = Text(n)),
        ("pauseOnFocusLoss", (n, s) => s.PauseOnFocusLoss = Flag(n)),
        ("showDiagnostics", (n, s) => s.ShowDiagnostics = Flag(n)),
        ("textSize", (n, s) => s.TextSize = TextSize(n)),
        ("cameraShake", (n, s) => s.CameraShake = Shake(n)),
        ("difficulty", (n, s) => s.Difficulty = Flow.Difficulty.Parse(Text(n)) is { } level ? Flow.Difficulty.NameOf(level) : throw new FormatException()),
    ];

    /// <summary>The settings the text holds, each bad member left out with a line in <paramref name="problems"/>; null when the text is no JSON object.</summary>
    private static PlayerSettings? Parse(string text, List<string> problems)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject; }
        catch (JsonException) { return null; }
        if (root is null) return null;

        var s = new PlayerSettings();
        if (root["format"] is { } format && !(format is JsonValue v && v.TryGetValue<int>(out var f) && f == Format))
            problems.Add(Newer(Shown(format)));
        foreach (var (name, read) in Members)
        {
            if (root[name] is not { } node) continue;
            try { read(node, s); }
            catch (FormatException) { problems.Add(LeftOut(name, Shown(node))); }
        }
        if (root["bindings"] is { } b)
        {
            if (b is JsonObject bindings) ReadBindings(bindings, s.Bindings, problems);
            else problems.Add(LeftOut("bindings", Shown(b)));
        }
        return s;
    }

    private static string Shown(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 40 ? text[..37] + "..." : text;
    }

    private static float Volume(JsonNode node) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && d is >= 0 and <= 1 ? (float)d : throw new FormatException();

    private static int TextSize(JsonNode node) =>
        node is JsonValue v && v.TryGetValue<int>(out var n) && Engine.UI.UiScale.TextSizes.Contains(n) ? n : throw new FormatException();

    private static bool Flag(JsonNode node) => node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new FormatException();

    private static string Text(JsonNode node) => node is JsonValue v && v.TryGetValue<string>(out var t) ? t : throw new FormatException();

    private static ShakeLevel Shake(JsonNode node) => Text(node) switch
    {
        "on" => ShakeLevel.On,
        "reduced" => ShakeLevel.Reduced,
        "off" => ShakeLevel.Off,
        _ => throw new FormatException(),
    };

    private static int Size(JsonNode node, int least) =>
        node is JsonValue v && v.TryGetValue<int>(out var n) && n >= least && n <= 16384 ? n : throw new FormatException();

    /// <summary>Each action's entry on its own: a bad one, or one whose key another action already has, is left out.</summary>
    private static void ReadBindings(JsonObject bindings, Bindings into, List<string> problems)
    {
        var wanted = new List<(GameAction Action, int Slot, DevicePress? Press, string Member)>();
        foreach (var (name, node) in bindings)
        {
            var member = $"bindings.{name}";
            try { wanted.AddRange(Binding(name, node).Select(w => (w.Action, w.Slot, w.Press, member))); }
            catch (FormatException) { problems.Add(LeftOut(member, Shown(node))); }
        }
        // Every slot the file names is emptied first, so only two slots that want the same key clash.
        foreach (var w in wanted) into.Clear(w.Action, w.Slot);
        var defaults = new Bindings();
        foreach (var w in wanted)
        {
            if (w.Press is not { } press || into.Bind(w.Action, w.Slot, press).Bound) continue;
            problems.Add(LeftOut(w.Member, Shown(bindings[w.Action.Name])));
            // Left out means as if not written: the slot gets its default back, unless that is taken by now.
            var fallback = w.Slot == Bindings.PadSlot
                ? defaults.PadOf(w.Action) is { } pad ? DevicePress.OfPad(pad) : (DevicePress?)null
                : defaults.KeyOf(w.Action, w.Slot) is var key && key != Key.None ? DevicePress.OfKey(key) : null;
            if (fallback is { } back) into.Bind(w.Action, w.Slot, back);
        }
    }

    private static List<(GameAction Action, int Slot, DevicePress? Press)> Binding(string name, JsonNode? node)
    {
        var action = GameActions.Named(name) ?? throw new FormatException();
        var entry = node as JsonObject ?? throw new FormatException();
        var found = new List<(GameAction Action, int Slot, DevicePress? Press)>();
        if (entry["keys"] is { } keys)
        {
            if (keys is not JsonArray list || list.Count > 2) throw new FormatException();
            for (int slot = 0; slot < 2; slot++)
            {
                var keyName = slot < list.Count ? (list[slot] is null ? "" : Text(list[slot]!)) : "";
                if (keyName.Length == 0) { found.Add((action, slot, null)); continue; }
                found.Add((action, slot, KeyNames.TryParse(keyName, out var k) ? DevicePress.OfKey(k) : throw new FormatException()));
            }
        }
        if (entry.ContainsKey("pad"))
        {
            var padName = entry["pad"] is { } p ? Text(p) : null;
            if (padName is null) found.Add((action, Bindings.PadSlot, null));
            else if (padName.Length > 0 && !char.IsAsciiDigit(padName[0]) && Enum.TryParse<PadButton>(padName, ignoreCase: true, out var pad) && Enum.IsDefined(pad))
                found.Add((action, Bindings.PadSlot, DevicePress.OfPad(pad)));
            else throw new FormatException();
        }
        return found;
    }
}
