using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>What a lost mission lost.</summary>
public enum Loss { Tank, Facility }

/// <summary>Leaves a lost stage for "GameOver" and remembers, for that screen, what was lost. Held for the process, never saved.</summary>
public static class Defeat
{
    public static Loss Last { get; private set; } = Loss.Tank;

    public static void GoToGameOver(Runtime runtime, Loss lost)
    {
        Last = lost;
        runtime.Scenes.Load("GameOver");
        runtime.Scenes.Unload("Main");
        runtime.ReleaseUnusedAssets();
        runtime.CollectGarbage();
    }

    /// <summary>As at process start; tests run many games in one process.</summary>
    internal static void Reset() => Last = Loss.Tank;
}
