/*
 * Checks the title menu by keyboard and gamepad: where the focus goes, what Continue keeps, and
 * when New game asks before replacing progress. SavedGameAtTitle builds a game with progress and a
 * record, goes to the title and waits until the menu is up; After then shifts a script so that its
 * frame numbers count from that moment. The tests run just past a scripted frame before looking,
 * so the frame numbers and the Run calls have to be changed together.
 */
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Settings;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class TitleMenuTests
{
    /// <summary>
    /// Gives null when nothing has the focus.
    /// </summary>
    private static string? Focused(GameHarness game) => UiInput.Of(game.Runtime).Focused?.Owner.Path;

    /// <summary>A saved game on S3 with a record, then the title with its menu up.</summary>
    private static GameHarness SavedGameAtTitle(params string[] script)
    {
        var game = new GameHarness().WithSavedGame(store =>
        {
            store.SetString("Now_Stage", "S3");
            store.SetString("Now_Stage_Info", "S3:戦車隊");
            store.SetInt("Air_Support", 7);
            store.SetString("S1", "{ \"Enemy_1\": 1 }");
            store.SetInt("Best_S1", 42);
        });
        game.Runtime.Scenes.LoadNow("Title");
        // The menu appears three seconds after the title loads, so keys sent sooner would come
        // before it is there.
        game.Host.RunSeconds(3.2);
        return After(game, script);
    }

    /// <summary>The script from the next frame on, which is its frame 1.</summary>
    private static GameHarness After(GameHarness game, string[] script)
    {
        long now = game.Runtime.Clock.FrameCount;
        // Only the number before the first space is changed: at frame 200, "5 press tab" becomes
        // "205 press tab". A line without a space would throw.
        return game.Script(script.Select(line => $"{now + long.Parse(line[..line.IndexOf(' ')])}{line[line.IndexOf(' ')..]}").ToArray());
    }

    [Fact]
    public void The_keyboard_moves_a_visible_focus_through_the_menu_and_enter_works_the_focused_entry()
    {
        using var game = SavedGameAtTitle("1 press down", "3 press down", "5 press tab", "7 press up", "9 press enter", "21 press escape");
        Assert.Equal("Title_Canvas/Menu/Continue", Focused(game));
        Assert.Equal("S3:戦車隊", game.Object("Title_Canvas/Menu/Continue").Get<Button>()!.KeyHint);
        Assert.True(game.Object("Title_Canvas/Menu/Continue").Get<Button>()!.IsFocused);

        // Two presses of Down, at frames 1 and 3, pass New game and reach Settings. Tab at 5 goes
        // on to Quit, and Up at 7 comes back.
        game.Host.Run(4);
        Assert.Equal("Title_Canvas/Menu/SettingsButton", Focused(game));
        Assert.False(game.Object("Title_Canvas/Menu/Continue").Get<Button>()!.IsFocused);
        game.Host.Run(2);
        Assert.Equal("Title_Canvas/Menu/Quit", Focused(game));
        game.Host.Run(2);
        Assert.Equal("Title_Canvas/Menu/SettingsButton", Focused(game));

        game.Host.Run(2);
        var settings = game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!;
        Assert.True(settings.IsOpen);
        Assert.Equal("Title_Canvas/Settings_Screen/Panel/Box/Row_1/Less", Focused(game));

        // This runs to frame 22, past the Esc at 21. Closing the settings puts the focus back on
        // Continue, not on the entry that opened them.
        game.Host.Run(12);
        Assert.False(settings.IsOpen);
        Assert.Equal("Title_Canvas/Menu/Continue", Focused(game));
    }

    [Fact]
    public void Continue_plays_the_saved_stage()
    {
        using var game = SavedGameAtTitle("1 pad-down south", "2 pad-up south");
        game.Host.Run(3);
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("S3", GameHarness.Flags.Static_Now_Stage_Flag);
        // The 7 from the save, and not the first run's 120, shows that Continue started nothing
        // afresh.
        Assert.Equal(7, game.Store.GetInt("Air_Support"));
    }

    [Fact]
    public void New_game_asks_first_and_no_keeps_the_progress()
    {
        using var game = SavedGameAtTitle("1 press down", "3 press enter", "11 press enter", "21 press escape");
        game.Host.Run(4);
        var confirm = game.Object("Title_Canvas/Confirm");
        Assert.True(confirm.ActiveSelf);
        // The focus starts on the button that keeps the progress, so a second Enter by reflex,
        // here at frame 11, loses nothing.
        Assert.Equal("Title_Canvas/Confirm/Box/Keep", Focused(game));
        game.Host.Run(8);
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(["Title"], game.Runtime.Scenes.Loaded.Select(s => s.Name));

        // The question is opened again, this time by calling the menu directly, so that the Esc at
        // frame 21 can answer it. Esc has to count as no.
        game.Object("Title_Canvas").Get<TitleMenu>()!.NewGame();
        game.Host.Run(12);
        Assert.False(confirm.ActiveSelf);
        Assert.Equal("S3", game.Store.GetString("Now_Stage"));
    }

    [Fact]
    public void New_game_confirmed_starts_from_the_first_run_and_keeps_the_records()
    {
        // Left at frame 11 moves off the Keep button, so Enter at 13 confirms.
        using var game = SavedGameAtTitle("1 press down", "3 press enter", "11 press left", "13 press enter");
        game.Host.Run(14);
        game.Host.Step();
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        using var saved = game.Saved();
        // Progress returns to its first-run values, S1 and 120, while the record of 42 survives.
        // Reading through Saved shows that this reached the saved copy.
        Assert.Equal(("S1", 120, 42), (saved.GetString("Now_Stage"), saved.GetInt("Air_Support"), saved.GetInt("Best_S1")));
        Assert.Equal(GameManager.S1_JSON, saved.GetString("S1"));
        Assert.Equal(1, saved.GetInt("Reg"));
    }

    [Fact]
    public void A_fresh_store_has_no_continue_and_new_game_asks_nothing()
    {
        using var game = new GameHarness();
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.RunSeconds(3.2);
        // The harness is changed in place, so the returned reference is not needed here.
        After(game, ["1 press enter"]);
        Assert.False(game.Object("Title_Canvas/Menu/Continue").ActiveSelf);
        Assert.Equal("Title_Canvas/Menu/NewGame", Focused(game));
        // Three frames after Enter at frame 1 the game is already in Main, which leaves no room
        // for a question.
        game.Host.Run(3);
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
    }
}
