using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>What a lost mission lost.</summary>
public enum Loss { Tank, Facility }

/// <summary>Leaves a lost stage for "GameOver" and remembers, for that screen, what was lost. Held for the process, never saved.</summary>
public static class Defeat
{
    public static Loss Last { get; private set; } = Loss.Tank;

    /// <summary>A fall after the stage's clear was saved ends nothing: the clear's list comes as it would.</summary>
    public static void GoToGameOver(Runtime runtime, Loss lost)
    {
        if (GameManager.ClearSaved(runtime)) return;
        Last = lost;
        runtime.Scenes.Load("GameOver");
        runtime.Scenes.Unload("Main");
        runtime.ReleaseUnusedAssets();
        runtime.CollectGarbage();
    }

    /// <summary>As at process start; tests run many games in one process.</summary>
    internal static void Reset() => Last = Loss.Tank;
}
