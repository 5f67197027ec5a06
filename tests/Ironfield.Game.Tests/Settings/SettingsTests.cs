/*
 * Checks the player's settings from the file on disk to the services that use them. Most tests
 * write or save a file under a temporary folder, open it with GameSettings.Open on a headless
 * game, and look at Current, Problems and the files left behind. Others work on Bindings alone, or
 * go through the settings screen with simulated key presses to see that a choice is stored and
 * takes effect. Problems are kept in the game's source language, so the tests put them through a
 * text table before comparing them.
 */
using Ironfield.Engine.Audio;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Settings;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder. The test runner builds a new instance for each
    /// case, so no two cases share a file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The file sits one folder down, so a test can lock that folder and leave _dir itself alone.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "ironfield", SettingsFile.FileName);

    private static GameAction Action(string name) => GameActions.Named(name)!;

    public void Dispose()
    {
        // Some tests never write anything, and deleting a folder that is not there would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Settings_survive_a_restart_and_take_effect_when_read()
    {
        // The first game is closed before the second is made, so the second can know these values
        // only from the file.
        using (var first = new GameHarness())
        {
            var settings = GameSettings.Open(first.Runtime, FilePath);
            settings.Change(s =>
            {
                s.MasterVolume = 0.3f;
                s.EffectsVolume = 0.6f;
                s.MusicVolume = 0.4f;
                s.Fullscreen = true;
                (s.WindowWidth, s.WindowHeight) = (1600, 900);
                s.MouseAim = false;
                s.Language = "en";
                s.PauseOnFocusLoss = false;
                s.ShowDiagnostics = true;
                s.TextSize = 125;
                s.CameraShake = ShakeLevel.Reduced;
                // Both presses must be free or the bind is refused: J is a key no action has by
                // default, and so is the pad's East button.
                Assert.True(s.Bindings.Bind(Action("fire"), 0, DevicePress.OfKey(Key.J)).Bound);
                Assert.True(s.Bindings.Bind(Action("camera"), Bindings.PadSlot, DevicePress.OfPad(PadButton.East)).Bound);
            });
            // A finished save leaves no temporary file beside the settings.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
        }

        using var game = new GameHarness();
        var again = GameSettings.Open(game.Runtime, FilePath);
        Assert.Empty(again.Problems);
        // The file has been read by now; Apply hands the values to the services looked at below.
        again.Apply();
        var s = again.Current;
        Assert.Equal((0.3f, 0.6f, true, 1600, 900, false, "en", false, true, 125),
            (s.MasterVolume, s.EffectsVolume, s.Fullscreen, s.WindowWidth, s.WindowHeight, s.MouseAim, s.Language, s.PauseOnFocusLoss, s.ShowDiagnostics, s.TextSize));
        // The setting is a percentage and the interface takes a factor: 125 becomes 1.25.
        Assert.Equal(1.25f, UiScale.Of(game.Runtime).TextSize);
        Assert.Equal(Key.J, s.Bindings.KeyOf(Action("fire"), 0));
        Assert.Equal(PadButton.East, s.Bindings.PadOf(Action("camera")));

        var mix = AudioMix.Of(game.Runtime);
        Assert.Equal((0.3f, 0.6f, 0.4f), (mix.Master, mix.Effects, mix.Music));
        var window = WindowMode.Of(game.Runtime);
        Assert.Equal((true, 1600, 900), (window.Fullscreen, window.Width, window.Height));
        Assert.Equal("en", TextTable.Of(game.Runtime).Language);
        Assert.False(Ironfield.Game.Tank.AimSettings.Of(game.Runtime).MouseAim);
        Assert.True(Ironfield.Game.Diag.Diagnostics.Of(game.Runtime).Shown);
        // Reduced shake halves the movement of the view.
        Assert.Equal((ShakeLevel.Reduced, 0.5f), (s.CameraShake, Ironfield.Engine.Rendering.ViewShake.Of(game.Runtime).Scale));
        var keys = KeyBindings.Of(game.Runtime);
        // Read turns the key pressed into the default key of the action it is bound to. Fire moved
        // from Space to J, so J reads as Space, Space itself reads as nothing, and W, left alone,
        // reads as W.
        Assert.Equal((Key.Space, Key.None, Key.W), (keys.Read(Key.J), keys.Read(Key.Space), keys.Read(Key.W)));
        // The pad goes the same way: East now reads as North, the camera's default button, and
        // North reads as none.
        Assert.Equal((PadButton.North, (PadButton?)null), (keys.Read(PadButton.East), keys.Read(PadButton.North)));
        game.StartMain();
        // The pause menu is in the scene loaded just before, after Apply, so it must take up a
        // setting that was applied earlier.
        Assert.False(game.Object("Pause_Canvas").Get<PauseMenu>()!.PauseOnFocusLoss);
    }

    /// <summary>
    /// A cut-off object, a list, a bare string, and an object that names one member twice. The last
    /// is refused whole as well: neither 0.5 nor 0.7 is used, and the volume is the default 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 0.5,")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    [InlineData("{ \"masterVolume\": 0.5, \"masterVolume\": 0.7 }")]
    public void A_file_that_is_no_settings_at_all_gives_one_line_and_the_defaults_and_is_kept_aside(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        using var game = new GameHarness();
        // The look the window's size is taken from, before the store is open, leaves the file alone.
        Assert.Equal((1280, 720), (SettingsFile.Peek(FilePath).WindowWidth, SettingsFile.Peek(FilePath).WindowHeight));
        // Peek must not move or rewrite a file it cannot read; setting it aside is left to Open,
        // so that the player is told about it.
        Assert.Equal(text, File.ReadAllText(FilePath));

        var settings = GameSettings.Open(game.Runtime, FilePath);

        var line = Assert.Single(settings.Problems);
        Assert.Contains("settings.json.damaged", line);
        // The damaged text is moved, not copied: it is found whole under the new name and the old
        // name is free for the next save.
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
        Assert.False(File.Exists(FilePath));
        var s = settings.Current;
        Assert.Equal((1f, false, 1280, true), (s.MasterVolume, s.Fullscreen, s.WindowWidth, s.PauseOnFocusLoss));
        Assert.Equal(Key.Space, s.Bindings.KeyOf(Action("fire"), 0));
    }

    /// <summary>Each file holds one member the game cannot use beside good ones; the English line the player reads about it.</summary>
    [Theory]
    [InlineData("\"masterVolume\": 3", "Left out the setting \"masterVolume\", whose value (3) this game cannot use.")]
    [InlineData("\"fullscreen\": \"yes\"", "Left out the setting \"fullscreen\", whose value (\"yes\") this game cannot use.")]
    [InlineData("\"windowWidth\": 10", "Left out the setting \"windowWidth\", whose value (10) this game cannot use.")]
    [InlineData("\"textSize\": 300", "Left out the setting \"textSize\", whose value (300) this game cannot use.")]
    [InlineData("\"cameraShake\": \"wobbly\"", "Left out the setting \"cameraShake\", whose value (\"wobbly\") this game cannot use.")]
    [InlineData("\"format\": 2", "The settings file is from a newer Ironfield (format 2); the settings this one knows are used.")]
    [InlineData("\"bindings\": { \"fire\": { \"keys\": [\"w\"] }, \"camera\": { \"keys\": [\"k\"] } }", "Left out the setting \"bindings.fire\", whose value ({\"keys\":[\"w\"]}) this game cannot use.")]
    [InlineData("\"bindings\": { \"fire\": { \"keys\": [\"nokey\"] }, \"camera\": { \"keys\": [\"k\"] } }", "Left out the setting \"bindings.fire\", whose value ({\"keys\":[\"nokey\"]}) this game cannot use.")]
    [InlineData("\"bindings\": { \"fly\": { \"keys\": [\"j\"] }, \"camera\": { \"keys\": [\"k\"] } }", "Left out the setting \"bindings.fly\", whose value ({\"keys\":[\"j\"]}) this game cannot use.")]
    [InlineData("\"bindings\": { \"fire\": { \"pad\": \"start\" }, \"camera\": { \"keys\": [\"k\"] } }", "Left out the setting \"bindings.fire\", whose value ({\"pad\":\"start\"}) this game cannot use.")]
    public void One_bad_member_is_left_out_with_one_line_and_the_good_ones_stand(string bad, string says)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // With two dollar signs only the doubled braces are filled in, so the single ones stay as
        // JSON. The two good members stand before the bad one.
        var text = $$"""{ "effectsVolume": 0.25, "mouseAim": false, {{bad}} }""";
        File.WriteAllText(FilePath, text);
        using var game = new GameHarness();

        var settings = GameSettings.Open(game.Runtime, FilePath);

        var english = English();
        // Exactly two lines, in this order: what was left out, then where the file as read is
        // kept. Both are translated here because Problems holds them in the source language.
        Assert.Equal([says, "The settings file as it was read is kept as " + FilePath + ".damaged."], settings.Problems.Select(english.Show));
        // The good members are taken, and the master volume stays at its default 1 even where the
        // file said 3.
        Assert.Equal((0.25f, false, 1f), (settings.Current.EffectsVolume, settings.Current.MouseAim, settings.Current.MasterVolume));
        // Fire keeps Space in every case: the file either does not mention it or gives it
        // something unusable, such as W, which forward holds.
        Assert.Equal(Key.Space, settings.Current.Bindings.KeyOf(Action("fire"), 0));
        // The cases with bindings also move the camera to K, which must stand beside the bad
        // entry; the others leave it on C.
        Assert.Equal(bad.Contains("\"camera\":") ? Key.K : Key.C, settings.Current.Bindings.KeyOf(Action("camera"), 0));
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
        // The terminal gets each line too, in the player's words.
        Assert.All(settings.Problems, p => Assert.Contains(game.Log, l => l == TextTable.Of(game.Runtime).Show(p)));
    }

    /// <summary>
    /// A table set to English on its own, so the expected lines do not depend on the language the
    /// game under test runs in.
    /// </summary>
    private static TextTable English()
    {
        var texts = new TextTable(Ironfield.Engine.Scenes.ContentLibrary.DefaultRoot(), GameLauncher.SourceLanguage);
        texts.Use("en");
        return texts;
    }

    [Fact]
    public void A_damaged_file_in_a_folder_that_takes_nothing_plays_on_and_says_once_that_changes_are_not_kept()
    {
        // On Windows the test ends here and checks nothing; the rest needs a folder that can be
        // locked against writing.
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, """{ "effectsVolume": 0.25, "masterVolume": 7 }""");
        using var game = new GameHarness();
        GameSettings settings;
        // The lock covers the read and both changes and is let go before the checks, and so before
        // Dispose has to delete the folder.
        using (ReadOnlyFolder.Lock(folder))
        {
            settings = GameSettings.Open(game.Runtime, FilePath);
            settings.Change(s => s.MasterVolume = 0.5f);
            // The second change cannot be saved either, but must not add a second message.
            settings.Change(s => s.MasterVolume = 0.6f);
        }
        var english = English();
        // There is no line about a kept copy, since none could be written into the locked folder.
        // The failed save is told once.
        Assert.Equal(["Left out the setting \"masterVolume\", whose value (7) this game cannot use.",
            $"Settings cannot be saved to {FilePath}; changes will not be kept for the next start."], settings.Problems.Select(english.Show));
        Assert.Equal(0.25f, settings.Current.EffectsVolume);
        // The last change holds for this run although it never reached the disk.
        Assert.Equal(0.6f, settings.Current.MasterVolume);
        // Either language will do, so the check does not hang on the one this run speaks.
        Assert.Single(game.Log, l => l.Contains("changes will not be kept") || l.Contains("変更は次の起動に残りません"));
    }

    [Fact]
    public void A_failed_save_is_told_once_on_screen_and_on_the_terminal()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        using var game = new GameHarness();
        // No file is there yet and none is needed: this run starts from the defaults, with nothing
        // to report until a save fails.
        var settings = GameSettings.Open(game.Runtime, FilePath);
        using (ReadOnlyFolder.Lock(folder))
        {
            settings.Change(s => s.MasterVolume = 0.5f);
            settings.Change(s => s.MasterVolume = 0.6f);
        }
        Assert.Single(game.Log, l => l.Contains("変更は次の起動に残りません") || l.Contains("changes will not be kept"));
        // Neither try got through, so no file, not even a partial one, may be there.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_look_at_the_file_gives_the_size_a_read_gives()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, """{ "windowWidth": 1600, "windowHeight": 900 }""");
        using var game = new GameHarness();
        // Peek comes before Open, as the window's size is needed before the settings are opened,
        // and both must agree on the same file.
        var peeked = SettingsFile.Peek(FilePath);
        var read = GameSettings.Open(game.Runtime, FilePath).Current;
        Assert.Equal((1600, 900), (peeked.WindowWidth, peeked.WindowHeight));
        Assert.Equal((read.WindowWidth, read.WindowHeight), (peeked.WindowWidth, peeked.WindowHeight));
        // A file that does not exist gives the default size and no error.
        Assert.Equal((1280, 720), (SettingsFile.Peek(FilePath + ".none").WindowWidth, SettingsFile.Peek(FilePath + ".none").WindowHeight));
    }

    [Fact]
    public void A_file_that_swaps_two_keys_and_leaves_out_the_rest_reads_whole()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // By default zoom_in has Z and zoom_out has X. Taken one at a time, X would be refused to
        // zoom_in because zoom_out still holds it, so the file's bindings have to be judged
        // together. An empty key or a null pad is allowed, and fire, which is not named, keeps
        // Space.
        File.WriteAllText(FilePath, """{ "bindings": { "zoom_in": { "keys": ["x", ""] }, "zoom_out": { "keys": ["z"], "pad": null } } }""");
        using var game = new GameHarness();
        var b = GameSettings.Open(game.Runtime, FilePath).Current.Bindings;
        Assert.Equal((Key.X, Key.Z, Key.Space), (b.KeyOf(Action("zoom_in"), 0), b.KeyOf(Action("zoom_out"), 0), b.KeyOf(Action("fire"), 0)));
    }

    [Fact]
    public void A_binding_that_another_action_has_is_refused_and_names_that_action()
    {
        var b = new Bindings();
        var fire = Action("fire");

        // W is forward's key. The refusal names its holder, so the screen can tell the player, and
        // changes nothing: fire still has Space below.
        var taken = b.Bind(fire, 0, DevicePress.OfKey(Key.W));
        Assert.False(taken.Bound);
        Assert.Equal("forward", taken.Holder!.Name);
        Assert.Equal(Key.Space, b.KeyOf(fire, 0));

        // The second key slot and the pad slot are checked in the same way: Down is held by back,
        // and North by the camera.
        Assert.Equal("back", b.Bind(fire, 1, DevicePress.OfKey(Key.Down)).Holder!.Name);
        Assert.Equal("camera", b.Bind(fire, Bindings.PadSlot, DevicePress.OfPad(PadButton.North)).Holder!.Name);
        // Menus keep Enter and the d-pad; a slot takes only its own kind.
        Assert.Equal(BindResult.Reserved, b.Bind(fire, 0, DevicePress.OfKey(Key.Enter)));
        Assert.Equal(BindResult.Reserved, b.Bind(fire, Bindings.PadSlot, DevicePress.OfPad(PadButton.DpadUp)));
        // East is free, as other tests bind it, but this is a key slot and the press is from a
        // pad.
        Assert.Equal(BindResult.Reserved, b.Bind(fire, 0, DevicePress.OfPad(PadButton.East)));

        // The key a rebinding frees is free for the next.
        Assert.True(b.Bind(Action("forward"), 0, DevicePress.OfKey(Key.I)).Bound);
        // The same bind as the first one, refused then and accepted now, because forward has moved
        // to I.
        Assert.True(b.Bind(fire, 0, DevicePress.OfKey(Key.W)).Bound);
        Assert.Equal(Key.W, b.KeyOf(fire, 0));
    }

    [Fact]
    public void A_key_rebound_on_the_settings_screen_works_in_play_and_the_old_one_no_longer_does()
    {
        using var game = new GameHarness().StartMain();
        // Presses go through the game's own bindings, as real devices' do, so a rebound key
        // arrives as the one its action reads.
        var devices = new BoundKeys(KeyBindings.Of(game.Runtime));
        int Shots() => game.Audio.Count("gun_shot");
        // One press lasts a frame and is followed by a frame with nothing held; without that
        // release, the next tap of the same key would not be a new press.
        void Tap(Key key)
        {
            devices.Apply(game.Runtime.Input, [key], []);
            game.Host.Step();
            devices.Apply(game.Runtime.Input, [], []);
            game.Host.Step();
        }

        var menu = game.Object("Pause_Canvas").Get<PauseMenu>()!;
        menu.Pause();
        menu.ShowSettings();
        var screen = game.Object("Pause_Canvas/Frame/Settings_Screen").Get<SettingsScreen>()!;
        screen.ShowBindings();
        game.Host.Step();
        // The number of rows is fixed here and has to change along with the list.
        Assert.Equal(15, game.Object("Pause_Canvas/Frame/Settings_Screen/Panel/Bindings/List").Children.Count);
        // From here the screen waits for one press and takes it for fire's first key.
        screen.Listen(Action("fire"), 0);
        Tap(Key.J);
        Assert.False(screen.IsListening);
        Assert.Equal(Key.J, GameSettings.Of(game.Runtime).Current.Bindings.KeyOf(Action("fire"), 0));

        // Taken by the screen, the press did nothing else; Esc then steps back: the bindings, the settings, the pause.
        Tap(Key.Escape);
        Assert.True(screen.IsOpen);
        Tap(Key.Escape);
        Assert.False(screen.IsOpen);
        // Each Esc closes one level only: after the second the settings are gone and the game is
        // still paused.
        Assert.True(menu.IsPaused);
        Tap(Key.Escape);
        Assert.False(menu.IsPaused);

        game.Host.RunSeconds(1.5);
        Tap(Key.Space);
        // The count runs from the start of the game, so 0 also shows that the J pressed while the
        // slot was listening fired nothing. Space no longer belongs to fire.
        Assert.Equal(0, Shots());
        Tap(Key.J);
        Assert.Equal(1, Shots());
    }

    [Fact]
    public void Esc_while_a_slot_listens_leaves_the_binding_as_it_was_and_a_refusal_names_the_holder()
    {
        using var game = new GameHarness();
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.RunSeconds(3.2);
        var devices = new BoundKeys(KeyBindings.Of(game.Runtime));
        var screen = game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!;
        screen.Open();
        screen.ShowBindings();

        screen.Listen(Action("fire"), 0);
        // While a slot listens, Esc ends the listening and is used up by it: the screen it would
        // otherwise close stays open.
        devices.Apply(game.Runtime.Input, [Key.Escape], []);
        game.Host.Step();
        Assert.False(screen.IsListening);
        Assert.True(screen.IsOpen);
        Assert.Equal(Key.Space, GameSettings.Of(game.Runtime).Current.Bindings.KeyOf(Action("fire"), 0));

        // Esc is released before the slot listens again, so that the next press seen is C alone.
        devices.Apply(game.Runtime.Input, [], []);
        screen.Listen(Action("fire"), 0);
        devices.Apply(game.Runtime.Input, [Key.C], []);
        game.Host.Step();
        Assert.Equal(Key.Space, GameSettings.Of(game.Runtime).Current.Bindings.KeyOf(Action("fire"), 0));
        // C is the camera's key, so fire keeps Space and the status shows the camera action's name
        // in Japanese.
        Assert.Equal("視点の切替", game.Label("Title_Canvas/Settings_Screen/Panel/Bindings/StatusAction"));
    }

    /// <summary>The file says Japanese and the run was started with --lang en (and the other way round).</summary>
    [Theory]
    [InlineData("ja", "en")]
    [InlineData("en", "ja")]
    public void The_run_s_language_outlasts_every_other_change_and_the_file_keeps_the_player_s(string inFile, string asked)
    {
        // Writes the player's language to the file and closes that game, so the next one reads it
        // from there.
        using (var first = new GameHarness()) GameSettings.Open(first.Runtime, FilePath).Change(s => s.Language = inFile);

        using var game = new GameHarness();
        var settings = GameSettings.Open(game.Runtime, FilePath);
        // Set before Apply, so the first language applied is already the one asked for and not the
        // file's.
        settings.LanguageOverride = asked;
        settings.Apply();
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.RunSeconds(3.2);
        var screen = game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!;
        var texts = TextTable.Of(game.Runtime);
        screen.Open();
        Assert.Equal(asked, texts.Language);

        // Three changes that have nothing to do with language, each saved and applied. A save that
        // wrote the language on show would put the override into the file, and an apply that took
        // the file's would lose it.
        screen.EffectsDown();
        screen.ToggleMouseAim();
        screen.ResetBindings();
        Assert.Equal(asked, texts.Language);
        Assert.Equal(inFile, SettingsFile.Read(FilePath).Settings.Language);

        // The player's own pick on the screen is theirs to see, and is written down.
        screen.NextLanguage();
        var picked = SettingsFile.Read(FilePath).Settings.Language;
        Assert.NotEqual(inFile, picked);
        // An empty pick means following the system, so the expected language is then worked out
        // from the system's preferred ones, with the game's default to fall back on.
        Assert.Equal(picked.Length > 0 ? picked : texts.Pick(SystemLanguage.Preferred(), GameLauncher.DefaultLanguage), texts.Language);
    }

    [Fact]
    public void The_camera_shake_switch_goes_on_reduced_off_and_round_and_each_choice_is_written_and_felt()
    {
        using var game = new GameHarness();
        // Opened on the test's own path, so each click on the switch is saved there and can be
        // read back.
        GameSettings.Open(game.Runtime, FilePath);
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.RunSeconds(3.2);
        game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!.Open();
        game.Host.Step();
        var path = "Title_Canvas/Settings_Screen/Panel/Box/Row_Shake/Switch";
        var shake = Ironfield.Engine.Rendering.ViewShake.Of(game.Runtime);
        var seen = new List<(string, ShakeLevel, float)>();
        // Each turn reads before it clicks, so the four readings come after 0, 1, 2 and 3 clicks:
        // the first shows the default with no file written yet, and the fourth shows the switch
        // back at the start.
        for (int i = 0; i < 4; i++)
        {
            // The caption, the value on disk and the strength in use are taken together, so a step
            // that updates only some of them fails.
            seen.Add((game.Object(path).Get<Button>()!.Caption, SettingsFile.Read(FilePath).Settings.CameraShake, shake.Scale));
            game.Object(path).Get<Button>()!.Click();
            game.Host.Step();
        }
        Assert.Equal([("オン", ShakeLevel.On, 1f), ("弱め", ShakeLevel.Reduced, 0.5f), ("オフ", ShakeLevel.Off, 0f), ("オン", ShakeLevel.On, 1f)], seen);
    }
}
