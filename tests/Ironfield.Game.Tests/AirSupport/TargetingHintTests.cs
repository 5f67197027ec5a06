/*
 * Opens the targeting view on each stage by clicking its button, then compares the hint label with
 * the targets. The label's box comes from a fresh layout pass, the targets' centres from
 * projection through the main camera. Both use the same screen size, so they can be compared
 * directly.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.AirSupport;

public class TargetingHintTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [MemberData(nameof(StageKeys.All), MemberType = typeof(StageKeys))]
    public void The_hint_sits_at_the_edge_of_the_targeting_view_clear_of_every_target(string stage)
    {
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", stage));
        game.Object("Canvas/Panel_1/Controls/AirSupport").Get<Button>()!.Click();
        game.Host.Run(2);
        var hint = game.Object("Canvas/Run_MissileLabel");
        Assert.True(hint.Active);

        var canvas = game.Object("Canvas").Get<Canvas>()!;
        var nodes = new List<UiNode>();
        UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, Screen), nodes);
        var box = nodes.Single(n => n.Object == hint).Box;
        // 0.15 of 720 is 108, so the box has to begin at a Y below 108.
        Assert.True(box.Y < Screen.Y * 0.15f, $"the hint {box} is not at the screen's edge");

        var camera = Camera.Main(game.Runtime)!;
        var root = game.Object(stage);
        foreach (var target in root.SelfAndDescendants().Where(o => o.Active && o.Has<DestructibleTarget>()))
        {
            var p = camera.WorldToScreenPoint(Centre(target), Screen);
            // A point behind the camera can still project to an X and Y inside the box, so it
            // counts just when Z is positive.
            Assert.False(p.Z > 0 && box.Contains(new Vector2(p.X, p.Y)), $"{target.Name} at {p} is under the hint");
        }
    }

    private static Vector3 Centre(SceneObject target)
    {
        var shapes = target.SelfAndDescendants().Select(o => o.Get<ShapeRenderer>()).OfType<ShapeRenderer>().ToList();
        // Aggregate without a seed throws on an empty list, so a target with no shapes falls back
        // to its own position.
        if (shapes.Count == 0) return target.Position;
        var min = shapes.Select(s => s.WorldBounds().Min).Aggregate(Vector3.Min);
        var max = shapes.Select(s => s.WorldBounds().Max).Aggregate(Vector3.Max);
        return (min + max) / 2f;
    }
}
