using Ironfield.Engine.Core;
using Ironfield.Engine.Services;
using Ironfield.Game.Cli;
using Ironfield.Game.Diag;
using Ironfield.Game.Sound;

namespace Ironfield.Game;

/// <summary>What the engine learns from this game: its name and folders, its sounds, its native plug-in and the size of its tanks.</summary>
public static class IronfieldApp
{
    public static readonly AppIdentity Identity = new("ironfield", "Ironfield", PrefsCommand.Synopsis) { Icon = Desktop.GameIcon.Render };

    /// <summary>How far a tank's centre keeps from obstacles on the walkable grid: half the player's tank's width (2.9) and a little room.</summary>
    public const float TankClearance = 1.55f;

    /// <summary>Names the process, before anything reads a folder or writes a message.</summary>
    public static void RegisterProcess() => AppIdentity.Register(Identity);

    public static void Register(Runtime runtime)
    {
        RegisterProcess();
        GameSounds.Register(runtime);
        NativeBridge.Of(runtime).Register(MemoryChecker.ClassName, MemoryChecker.UsedMemoryMethod, MemoryChecker.UsedMemorySize);
        runtime.Navigation.AgentRadius = TankClearance;
        Settings.KeyHints.Install(runtime);
    }
}
