/*
 * Checks the progress data kept in the preference store: the starting texts, the generated
 * passwords and the values written on a first run. The first two tests call the game's constants
 * and helpers directly; the others start a game on a fresh or edited store, then compare the store
 * and the scene that results from it.
 */
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class ProgressTests
{
    /// <summary>
    /// The texts are compared character by character, with the blank after the first comma only, so
    /// tidying the spacing of the constants would fail here.
    /// </summary>
    [Fact]
    public void Initial_texts_follow_the_spacing_saved_stores_hold()
    {
        Assert.Equal("""{ "S1": 0, "S2": 0,"S3": 0,"S4": 0,"S5": 0,"S6": 0,"S7": 0 }""", ProgressTables.ClearInitialText);
        Assert.Equal("""{ "Enemy_1": 0, "Enemy_2": 0,"Enemy_3": 0,"Enemy_4": 0,"Enemy_5": 0,"Enemy_6": 0,"Enemy_7": 0,"Enemy_8": 0,"Enemy_9": 0,"Enemy_10": 0,"Enemy_11": 0,"Enemy_12": 0 }""", GameManager.S4_JSON);
        Assert.Equal("""{ "Enemy_1": 0 }""", GameManager.S6_JSON);
        Assert.Equal("""{ "Enemy_1": 0 }""", GameManager.S7_JSON);
        // The number of targets in stages S1 to S7, in that order; the loop builds each key from
        // its index plus one.
        int[] sizes = [13, 24, 23, 12, 21, 1, 1];
        for (int i = 0; i < 7; i++)
            Assert.Equal(sizes[i], JsonTables.Parse(GameManager.InitialTableOf($"S{i + 1}")!).Count);
    }

    /// <summary>
    /// For length 0 the character check has nothing to look at, so that row tests just the empty
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(64)]
    public void Passwords_have_the_asked_length_drawn_from_the_36_characters(int length)
    {
        var text = StringUtils.GeneratePassword(length);
        Assert.Equal(length, text.Length);
        Assert.All(text, c => Assert.Contains(c, StringUtils.PASSWORD_CHARS));
    }

    [Fact]
    public void A_fresh_store_gets_every_first_run_value()
    {
        using var game = new GameHarness().StartMain();
        var s = game.Store;
        // The list is compared whole and in order, so an extra, missing or retyped key fails too.
        // Id is left out because its value can't be foretold; its type and length are checked
        // separately below.
        Assert.Equal(
            [("Air_Support", PrefType.Int, "120"), ("Clear", PrefType.String, ProgressTables.ClearInitialText), ("Clear_Now", PrefType.Int, "0"),
             ("Enemy_Wave", PrefType.Int, "0"), ("Nickname", PrefType.String, ""), ("Now_Stage", PrefType.String, "S1"),
             ("Now_Stage_Info", PrefType.String, "S1:トレーニング"), ("Reg", PrefType.Int, "1"),
             ("S1", PrefType.String, GameManager.S1_JSON), ("S2", PrefType.String, GameManager.S2_JSON), ("S3", PrefType.String, GameManager.S3_JSON),
             ("S4", PrefType.String, GameManager.S4_JSON), ("S5", PrefType.String, GameManager.S5_JSON), ("S6", PrefType.String, GameManager.S6_JSON),
             ("S7", PrefType.String, GameManager.S7_JSON), ("TimeBetweenShot", PrefType.Float, "1.2")],
            s.Entries().Where(e => e.Key != "Id"));
        Assert.Equal(PrefType.String, s.TypeOf("Id"));
        Assert.Equal(8, s.GetString("Id").Length);

        // Saved, not only set: a second store on the same file sees it.
        using var reopened = game.Saved();
        Assert.Equal(120, reopened.GetInt("Air_Support"));

        Assert.True(game.Object("S1").ActiveSelf);
        Assert.False(game.Object("S2").ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), game.Object("Tank").Position);
        Assert.Equal("S1", GameHarness.Flags.Static_Now_Stage_Flag);
        // 13 is the number of entries in the S1 table.
        Assert.Equal("TARGET: 13", game.Label("Canvas/Panel_1/TargetLabel"));
        Assert.Equal("120", game.Label("Canvas/Panel_1/AirSupportLabel"));
    }

    /// <summary>
    /// The other keys keep their progress, yet all of it is overwritten: a missing "Reg" alone
    /// decides that this is a first run, and the tank starts at S1's place although S4 was saved.
    /// </summary>
    [Fact]
    public void Removing_only_the_registration_repeats_the_first_run()
    {
        using var game = new GameHarness().WithSavedGame(s =>
        {
            s.DeleteKey("Reg");
            s.SetInt("Air_Support", 3);
            s.SetString("Now_Stage", "S4");
            s.SetString("S1", """{ "Enemy_1": 1 }""");
        });
        Assert.Equal(120, game.Store.GetInt("Air_Support"));
        Assert.Equal("S1", game.Store.GetString("Now_Stage"));
        Assert.Equal(GameManager.S1_JSON, game.Store.GetString("S1"));
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), game.Object("Tank").Position);
    }
}
