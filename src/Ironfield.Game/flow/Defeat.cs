using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>What a lost mission lost.</summary>
public enum Loss { Tank, Facility }

/// <summary>Leaves a lost stage for "GameOver" and remembers, for that screen, what was lost. Held for the run, never saved.</summary>
public static class Defeat
{
    /// <summary>What the running game last lost.</summary>
    public static Loss Last => Runtime.Current?.GetService<Lost>()?.What ?? Loss.Tank;

    private sealed class Lost
    {
        public Loss What = Loss.Tank;
    }

    /// <summary>A fall after the stage's clear was saved ends nothing: the clear's list comes as it would.</summary>
    public static void GoToGameOver(Runtime runtime, Loss lost)
    {
        if (GameManager.ClearSaved(runtime)) return;
        runtime.Own(static () => new Lost()).What = lost;
        runtime.Scenes.Load("GameOver");
        runtime.Scenes.Unload("Main");
        runtime.ReleaseUnusedAssets();
        runtime.CollectGarbage();
    }
}
