using Ironfield.Game.Diag;
using Ironfield.Game.Tank;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Settings;

/// <summary>
/// The player's settings for one runtime: read at start, put into effect at once whenever they change, and
/// written back to their file then. A runtime given no file (tests, tools) keeps them in memory.
/// </summary>
public sealed class GameSettings
{
    private readonly Runtime _runtime;

    private GameSettings(Runtime runtime, string? path, PlayerSettings current)
    {
        _runtime = runtime;
        Path = path;
        Current = current;
    }

    /// <summary>The runtime's settings; the defaults, kept in memory, when none were opened.</summary>
    public static GameSettings Of(Runtime runtime)
    {
        if (runtime.GetService<GameSettings>() is { } s) return s;
        s = new GameSettings(runtime, null, new PlayerSettings());
        runtime.SetService(s);
        return s;
    }

    /// <summary>The settings file of the game's config folder, or null where the system names no home.</summary>
    public static string? DefaultPath() =>
        AppIdentity.Current.Folders.Config is { } folder ? System.IO.Path.Combine(folder, SettingsFile.FileName) : null;

    /// <summary>
    /// Reads <paramref name="path"/> for the runtime; what it could not use is in <see cref="Problems"/>, each
    /// line also logged, in the player's language, so that the terminal shows it too.
    /// </summary>
    public static GameSettings Open(Runtime runtime, string? path)
    {
        var read = path is null ? new SettingsRead(new PlayerSettings(), [], Writable: true) : SettingsFile.Read(path);
        var s = new GameSettings(runtime, path, read.Settings) { Problems = read.Problems, _writable = read.Writable };
        foreach (var line in read.Problems) runtime.Log.Write(TextTable.Of(runtime).Show(line), LogLevel.Warning);
        runtime.SetService(s);
        return s;
    }

    /// <summary>Settings a recording was made under, kept in memory only.</summary>
    public static GameSettings Recorded(Runtime runtime, string text)
    {
        var s = new GameSettings(runtime, null, SettingsFile.FromText(text));
        runtime.SetService(s);
        return s;
    }

    public string? Path { get; }
    public PlayerSettings Current { get; }

    /// <summary>What the player must know about the file, one line each; empty when it was read whole (or there was none).</summary>
    public IReadOnlyList<string> Problems { get; private init; } = [];

    // False once the file is known not to take changes: they are kept for this run only, as the player was told.
    private bool _writable = true;

    /// <summary>Changes the settings, puts them into effect and writes them down.</summary>
    public void Change(Action<PlayerSettings> change)
    {
        change(Current);
        Apply();
        Save();
    }

    public void Save()
    {
        if (Path is null || !_writable) return;
        if (SettingsFile.Write(Path, Current, out var error)) return;
        // Said once: every later change would fail the same way.
        _writable = false;
        _runtime.Log.Write(TextTable.Of(_runtime).Show(error!), LogLevel.Warning);
        PlayerNotices.Of(_runtime).Show(error!);
    }

    /// <summary>
    /// The language this run was asked for (--lang): it stands in for the file's choice until the player
    /// picks a language on the settings screen. The file keeps the player's own choice throughout.
    /// </summary>
    public string? LanguageOverride { get; set; }

    /// <summary>Puts every setting into effect.</summary>
    public void Apply()
    {
        var s = Current;
        var mix = AudioMix.Of(_runtime);
        mix.Master = s.MasterVolume;
        mix.Effects = s.EffectsVolume;
        mix.Music = s.MusicVolume;
        var window = WindowMode.Of(_runtime);
        window.Fullscreen = s.Fullscreen;
        window.Width = s.WindowWidth;
        window.Height = s.WindowHeight;
        s.Bindings.ApplyTo(KeyBindings.Of(_runtime));
        TextTokens.Of(_runtime).Changed();
        foreach (var menu in _runtime.Scenes.Loaded.SelectMany(scene => scene.AllObjects()).Select(o => o.Get<PauseMenu>()).OfType<PauseMenu>())
            menu.PauseOnFocusLoss = s.PauseOnFocusLoss;
        AimSettings.Of(_runtime).MouseAim = s.MouseAim;
        Diagnostics.Of(_runtime).Shown = s.ShowDiagnostics;
        UiScale.Of(_runtime).TextSize = s.TextSize / 100f;
        ViewShake.Of(_runtime).Scale = s.CameraShake switch { ShakeLevel.Reduced => 0.5f, ShakeLevel.Off => 0f, _ => 1f };
        Difficulty.Of(_runtime).Chosen = Difficulty.Parse(s.Difficulty) ?? Level.Normal;
        ApplyLanguage();
    }

    /// <summary>The player's choice of language, which ends this run's --lang.</summary>
    public void ChooseLanguage(string code)
    {
        LanguageOverride = null;
        Change(s => s.Language = code);
    }

    private void ApplyLanguage()
    {
        var texts = TextTable.Of(_runtime);
        var code = LanguageOverride is { } asked && texts.Languages.Contains(asked) ? asked
            : Current.Language.Length > 0 && texts.Languages.Contains(Current.Language)
            ? Current.Language
            : texts.Pick(SystemLanguage.Preferred(), GameLauncher.DefaultLanguage);
        if (code != texts.Language) texts.Use(code);
    }
}
