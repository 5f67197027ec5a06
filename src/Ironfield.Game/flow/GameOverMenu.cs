using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>The failed-mission screen's two ways on: the same stage again, or the title once the game has one.</summary>
public sealed class GameOverMenu : Behaviour
{
    public const string TitleScene = "Title";

    /// <summary>The title button, shown only when there is a title to go to.</summary>
    public SceneObject? TitleButton;

    protected override void Started() => TitleButton?.SetActive(Runtime.Content.HasScene(TitleScene));

    public void Retry() => Leave("Main");

    public void ToTitle() => Leave(TitleScene);

    private void Leave(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
    }
}
