using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>The failed-mission screen's two ways on: the same stage again, or the title.</summary>
public sealed class GameOverMenu : Behaviour
{
    public void Retry()
    {
        Briefing.RetryComing(Runtime);
        Leave("Main");
    }

    public void ToTitle() => Leave("Title");

    private void Leave(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.ReleaseUnusedAssets();
        Runtime.CollectGarbage();
    }
}
