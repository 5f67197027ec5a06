using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Services;
using Ironfield.Game.Cli;
using Ironfield.Game.Diag;

namespace Ironfield.Game;

/// <summary>What the engine learns from this game: its name and folders, its sounds, its native plug-in and the size of its tanks.</summary>
public static class IronfieldApp
{
    public static readonly AppIdentity Identity = new("ironfield", "Ironfield", PrefsCommand.Synopsis);

    /// <summary>How far a tank's centre keeps from obstacles on the walkable grid: half the player's tank's width (2.9) and a little room.</summary>
    public const float TankClearance = 1.55f;

    /// <summary>Names the process, before anything reads a folder or writes a message.</summary>
    public static void RegisterProcess() => AppIdentity.Register(Identity);

    public static void Register(Runtime runtime)
    {
        RegisterProcess();
        SoundSynth.Of(runtime)
            .Add("gun_shot", n => SoundSynth.Blast(n, seconds: 0.45f, seed: 1, thump: 70f, decay: 9f, crack: 0.8f))
            .Add("shell_hit", n => SoundSynth.Blast(n, seconds: 0.3f, seed: 2, thump: 140f, decay: 14f, crack: 0.6f))
            .Add("explosion", n => SoundSynth.Blast(n, seconds: 1.4f, seed: 3, thump: 45f, decay: 3.2f, crack: 0.35f))
            .Add("pickup", n => SoundSynth.Chime(n, seconds: 0.35f, first: 880f, second: 1318.5f, stepAt: 0.1f))
            .Add("button_click", n => SoundSynth.Click(n, seconds: 0.05f, frequency: 1600f));
        NativeBridge.Of(runtime).Register(MemoryChecker.ClassName, MemoryChecker.UsedMemoryMethod, MemoryChecker.UsedMemorySize);
        runtime.Navigation.AgentRadius = TankClearance;
        Settings.KeyHints.Install(runtime);
    }
}
