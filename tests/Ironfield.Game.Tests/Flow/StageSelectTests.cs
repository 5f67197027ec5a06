/*
 * Checks the stage list opened over a running game: which missions are open, where the focus lies,
 * how a choice is stored and started, and how opening and closing hold and release play. Most
 * tests open the list through Go_Select, run two frames for the scene to load and then just over a
 * second for the loading circle to go. A choice stores the caption at once and the stage a second
 * later, and several tests interrupt that second. PointOver and IsWithin find a window point where
 * an entry can really be pressed.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class StageSelectTests
{
    /// <summary>
    /// The entries are this object's children in stage order, so index 0 is S1 and index 1 is S2.
    /// </summary>
    private const string Content = "Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content";

    /// <summary>A running "Main" with the list opened over it, a second on so the loading circle has gone.</summary>
    private static GameHarness Opened(Action<Ironfield.Engine.Storage.PrefStore>? change = null)
    {
        // Without a change a fresh game is started; with one, the store is filled before Main
        // starts, so the controller and the list both read it.
        var game = change is null ? new GameHarness().StartMain() : new GameHarness().WithSavedGame(change);
        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.Host.Run(2);
        game.Host.RunSeconds(1.05);
        return game;
    }

    private static IReadOnlyList<SceneObject> Entries(GameHarness game) => game.Object(Content).Children;

    /// <summary>
    /// The icon is the last child of an entry, so its name tells whether the stage is open or
    /// locked.
    /// </summary>
    private static string Mark(SceneObject entry) => entry.Children[^1].Name;

    [Fact]
    public void A_fresh_list_shows_seven_missions_and_only_the_first_is_open()
    {
        using var game = Opened();
        var entries = Entries(game);
        Assert.Equal(ItemScrollButton.Captions.Values, entries.Select(e => e.GetInChildren<Label>()!.Text));
        Assert.Equal(["OpenIcon(Clone)", "LockIcon(Clone)", "LockIcon(Clone)", "LockIcon(Clone)", "LockIcon(Clone)", "LockIcon(Clone)", "LockIcon(Clone)"], entries.Select(Mark));
        Assert.All(entries, e => Assert.NotNull(e.Get<Image>()!.Sprite));
        Assert.Equal("S1:トレーニング", game.Label("Stage_Select_Canvas/Main_Panel/Caption"));
        Assert.True(game.Object("Stage_Select_Canvas/Main_Panel/All_btn/Close").ActiveSelf);
        // The flag is 0 while the player's list holds play.
        Assert.Equal(0, GameHarness.Flags.Static_Controll_Flag);

        // S2 is locked. The wait is longer than the second a chosen stage needs, so an accepted
        // click would have closed the list by now.
        entries[1].Get<Button>()!.Click();
        game.Host.RunSeconds(1.5);
        Assert.Equal("S1:トレーニング", game.Store.GetString("Now_Stage_Info"));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
    }

    [Fact]
    public void The_loading_circle_hides_the_buttons_for_a_second()
    {
        using var game = new GameHarness().StartMain();
        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.Host.Run(2);
        Assert.True(game.Object("Stage_Select_Canvas/Main_Panel/Loading").ActiveSelf);
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel/All_btn").ActiveSelf);
        game.Host.RunSeconds(1.05);
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel/Loading").ActiveSelf);
        Assert.True(game.Object("Stage_Select_Canvas/Main_Panel/All_btn").ActiveSelf);
    }

    [Fact]
    public void After_a_clear_the_next_stage_is_open_and_the_list_cannot_be_closed()
    {
        using var game = Opened(s =>
        {
            s.SetString("Clear", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":1,"S8":1}""");
            s.SetInt("Clear_Now", 1);
        });
        // Starting the stage set Clear_Now back to 0; the clear sequence sets it to 1 before it opens the list.
        game.Store.SetInt("Clear_Now", 1);
        // The list already open was built with Clear_Now at 0, so it is removed first and a new
        // one reads the 1.
        game.Runtime.Scenes.UnloadNow(game.Runtime.Scenes.Get("Stage_Select")!);
        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.Host.Run(2);
        game.Host.RunSeconds(1.05);

        var marks = Entries(game).Select(Mark).ToList();
        // The table holds eight entries, but the list still shows seven missions.
        Assert.Equal(7, marks.Count);
        Assert.Equal(["OpenIcon(Clone)", "OpenIcon(Clone)", "LockIcon(Clone)"], marks.Take(3));
        // S7 is open while S3 to S6 are locked: each mark follows its own entry in the table, not
        // the furthest stage reached.
        Assert.Equal("OpenIcon(Clone)", marks[6]);
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel/All_btn/Close").ActiveSelf);
    }

    /// <summary>
    /// Indexes count from 0. With S5 current, a clear focuses index 5, which is S6, and the
    /// player's own list focuses index 4, which is S5 itself.
    /// </summary>
    [Theory]
    [InlineData(1, "S5", 5)]   // the clear's list: the stage just opened, scrolled into sight
    [InlineData(0, "S5", 4)]   // the player's own: the stage being played
    public void The_list_comes_with_the_focus_on_the_likely_next_stage_in_sight(int clearNow, string stage, int focused)
    {
        using var game = new GameHarness().WithSavedGame(s =>
        {
            s.SetString("Clear", """{"S1":1,"S2":1,"S3":1,"S4":1,"S5":1,"S6":1,"S7":0}""");
            s.SetString("Now_Stage", stage);
        });
        // Set only after the start, because starting a stage puts Clear_Now back to 0.
        game.Store.SetInt("Clear_Now", clearNow);
        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.Host.Run(3);

        var entry = Entries(game)[focused];
        Assert.Same(entry.Get<Button>(), UiInput.Of(game.Runtime).Focused);
        // Serves as an assertion: PointOver throws when no point on the screen reaches the entry,
        // so a focused entry scrolled out of sight fails here.
        _ = PointOver(game, entry);
    }

    [Fact]
    public void Choosing_a_stage_stores_its_caption_at_once_and_starts_it_a_second_later()
    {
        using var game = Opened(s => s.SetString("Clear", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0}"""));
        Entries(game)[1].Get<Button>()!.Click();
        // These checks run with no frame after the click, so the caption, the control flag and the
        // hidden panel are the click's direct effects, while Now_Stage still names the old stage.
        Assert.Equal("S2 敵の前哨基地を叩け！", game.Store.GetString("Now_Stage_Info"));
        Assert.Equal("S2 敵の前哨基地を叩け！", GameHarness.Flags.Static_Now_Stage_Info);
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel").ActiveSelf);
        Assert.Equal("S1", game.Store.GetString("Now_Stage"));

        game.Host.RunSeconds(1.1);
        Assert.Equal("S2", game.Store.GetString("Now_Stage"));
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        // Main has been loaded afresh; one more frame lets it switch on the object of the stage
        // now stored.
        game.Host.Step();
        Assert.True(game.Object("S2").ActiveSelf);
        Assert.False(game.Object("S1").ActiveSelf);
    }

    /// <summary>
    /// The player's own keys and clicks: the list by its key, S2 tapped, then within the second the list
    /// waits Esc (once or twice) or the window losing its focus, either of which would pause.
    /// </summary>
    [Theory]
    [InlineData("205 press escape")]
    [InlineData("205 press escape", "230 press escape")]
    [InlineData("focus lost")]
    public void A_chosen_stage_goes_ahead_whatever_comes_in_its_waiting_second(params string[] after)
    {
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Clear", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0}"""));
        // "focus lost" is not a script command, so that row is kept out of the script and acted
        // out below through HasFocus.
        bool focus = after is ["focus lost"];
        game.Script(["20 press tab", "200 tap 640 318", .. focus ? [] : after]);
        // The tap at frame 200 has been handled by frame 204, and the earliest Esc comes at 205,
        // inside the waiting second.
        game.Host.Run(204);
        Assert.Equal("S2 敵の前哨基地を叩け！", game.Store.GetString("Now_Stage_Info"));
        Assert.Equal("S1", game.Store.GetString("Now_Stage"));
        if (focus) game.Runtime.Input.HasFocus = false;
        // These 30 frames reach 234, which covers both Esc presses, or keeps the window without
        // focus for half the wait or so.
        game.Host.Run(30);
        game.Runtime.Input.HasFocus = true;

        game.Host.RunSeconds(2);
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("S2", game.Store.GetString("Now_Stage"));
        Assert.True(game.Object("S2").ActiveSelf);
        Assert.Equal("S2", GameHarness.Flags.Static_Now_Stage_Flag);
    }

    [Fact]
    public void A_chosen_stage_whose_list_goes_before_its_second_is_stored_with_its_caption()
    {
        using var game = Opened(s => s.SetString("Clear", """{"S1":1,"S2":1,"S3":0,"S4":0,"S5":0,"S6":0,"S7":0}"""));
        Entries(game)[1].Get<Button>()!.Click();
        game.Host.RunSeconds(0.5);
        // Loading another scene removes the list halfway through its wait. The stage must still be
        // stored, or the saved caption would name S2 beside a stage of S1.
        game.Runtime.Scenes.Load("GameOver");   // the tank fell under the closing list
        game.Host.Step();
        Assert.Equal(["GameOver"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        using var saved = game.Saved();
        Assert.Equal(("S2", "S2 敵の前哨基地を叩け！"), (saved.GetString("Now_Stage"), saved.GetString("Now_Stage_Info")));
    }

    [Fact]
    public void Opening_holds_play_and_closing_lets_it_go_on()
    {
        using var game = new GameHarness().StartMain();
        var opener = game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!;
        // Two calls before any frame must still give one list.
        opener.Go_Select();
        opener.Go_Select();
        game.Host.Step();
        Assert.Equal(0, GameHarness.Flags.Static_Controll_Flag);
        Assert.Single(game.Runtime.Scenes.Loaded, s => s.Name == "Stage_Select");
        game.Host.RunSeconds(1.1);
        game.Object("Stage_Select_Canvas/Main_Panel/All_btn/Close").Get<Button>()!.Click();
        game.Host.Step();
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
        Assert.False(game.Runtime.Scenes.IsLoaded("Stage_Select"));
    }

    [Fact]
    public void A_drag_begun_on_an_entry_ends_with_the_list_however_often_it_was_opened()
    {
        using var game = new GameHarness().StartMain();
        var input = game.Runtime.Input;
        // Holds the key for one frame and lets the next see it released, so each tap counts as a
        // new press.
        void Tap(Key key)
        {
            input.Press(key);
            game.Host.Step();
            input.Release(key);
            game.Host.Step();
        }
        // Each list that comes and goes leaves its canvas behind in the interface's books.
        for (int i = 0; i < 13; i++)
        {
            Tap(Key.Tab);
            game.Host.RunSeconds(1.1);
            Tap(Key.Escape);
        }
        Tap(Key.Tab);
        game.Host.RunSeconds(1.1);
        var entry = Entries(game)[0];
        // The point is found before the press, while the entry is still laid out on the screen.
        var at = PointOver(game, entry);

        input.PointerDown(at);
        game.Host.Step();
        Assert.True(entry.Get<Button>()!.IsPressed);
        // The list closes while the pointer is still down, so the drag's target is gone when the
        // moves below arrive.
        Tap(Key.Escape);
        Assert.False(game.Runtime.Scenes.IsLoaded("Stage_Select"));
        for (int i = 1; i <= 30; i++)
        {
            // The pointer moves 4 further each frame, up to 120 from the start, far enough to be a
            // drag rather than a still press.
            input.MovePointer(at + new Vector2(0f, 4f * i));
            game.Host.Step();
        }
        input.PointerUp(at);
        game.Host.Step();

        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
    }

    /// <summary>A window point where a press lands on <paramref name="target"/>, as the interface lays it out now.</summary>
    private static Vector2 PointOver(GameHarness game, SceneObject target)
    {
        var ui = UiInput.Of(game.Runtime);
        // Tries points 8 apart, row by row from the top left, and returns the first that fits; a
        // target narrower than 8 could be missed.
        for (int y = 0; y < 720; y += 8)
            for (int x = 0; x < 1280; x += 8)
                if (ui.HitTest(new Vector2(x, y)) is var (_, hit) && IsWithin(hit, target))
                    return new Vector2(x, y);
        throw new InvalidOperationException($"{target.Path} is nowhere on the screen");
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        // Starts with the object itself, so a target counts as within itself; a null object gives
        // false.
        for (var x = o; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
