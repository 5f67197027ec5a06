/*
 * Builds one test case for each scene and template file found in the default content folder, so a
 * newly added file is covered without a change here. Each case starts a game of its own and loads
 * or builds that one item. Nothing is asserted: a case fails when the loader throws.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Content;

/// <summary>Every scene and template the game ships goes through the loader's wiring checks.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Sorted because the file system gives no fixed order, which keeps the list of cases the same
    /// from run to run.
    /// </summary>
    private static IEnumerable<string> Names(string folder) =>
        Directory.EnumerateFiles(Path.Combine(ContentLibrary.DefaultRoot(), folder), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order()!;

    public static TheoryData<string> Scenes => new(Names("scenes"));
    public static TheoryData<string> Templates => new(Names("templates"));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_shipped_scene_loads_with_every_patch_and_operation_wired(string scene)
    {
        using var game = new GameHarness();
        game.Runtime.Scenes.LoadNow(scene);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_shipped_template_builds_with_every_patch_and_operation_wired(string template)
    {
        using var game = new GameHarness();
        game.Runtime.Peek<Component>(game.Runtime.Content.GetTemplate(template));
    }
}
