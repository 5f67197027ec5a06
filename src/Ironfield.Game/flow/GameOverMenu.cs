using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>The failed-mission screen's two ways on: the same stage again, or the title once the game has one.</summary>
public sealed class GameOverMenu : Behaviour
{
    public const string TitleScene = "Title";

    public SceneObject? RetryButton;

    /// <summary>The title button, shown only when there is a title to go to; alone, the retry button takes the middle.</summary>
    public SceneObject? TitleButton;

    protected override void Started()
    {
        bool hasTitle = Runtime.Content.HasScene(TitleScene);
        TitleButton?.SetActive(hasTitle);
        if (!hasTitle && RetryButton is not null) RetryButton.LocalPosition = RetryButton.LocalPosition with { X = 0f };
    }

    public void Retry() => Leave("Main");

    public void ToTitle() => Leave(TitleScene);

    private void Leave(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
    }
}
