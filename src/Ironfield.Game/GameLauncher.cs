using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Ironfield.Game.Launch;

namespace Ironfield.Game;

/// <summary>The command line: read into a <see cref="LaunchPlan"/> and carried out in its mode.</summary>
public static class GameLauncher
{
    public const string FirstScene = "Boot";

    /// <summary>The game's texts are written in Japanese; a system that asks for no language the game has gets English.</summary>
    public const string SourceLanguage = "ja";
    public const string DefaultLanguage = "en";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, contentRoot: null);

    /// <summary>The same on another content folder, for trying broken content.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? contentRoot)
    {
        IronfieldApp.RegisterProcess();
        return LaunchModes.Run(LaunchPlan.Read(args, contentRoot ?? ContentLibrary.DefaultRoot()), stdout, stderr);
    }

    /// <summary>
    /// An engine set up for this game: its behaviours known to the scene loader, the seed from the options,
    /// every log line copied to <paramref name="logCopy"/> if given, texts in <paramref name="texts"/> or else as
    /// <see cref="ChooseTexts"/> picks, content from <paramref name="contentRoot"/> or the folder beside the program.
    /// </summary>
    public static Runtime CreateRuntime(HostOptions options, TextWriter? logCopy, TextTable? texts = null, string? contentRoot = null)
    {
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        contentRoot ??= ContentLibrary.DefaultRoot();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Console = logCopy,
            ContentRoot = contentRoot,
        });
        PlatformSetup.RegisterContentKinds(runtime);
        IronfieldApp.Register(runtime);
        runtime.SetService(texts ?? ChooseTexts(options, SystemLanguage.Preferred(), contentRoot));
        return runtime;
    }

    /// <summary>
    /// The texts in the language of --lang, else the first of <paramref name="wanted"/> (the system's) that
    /// the game has, else English. A --lang the game has no texts for is a bad flag; a damaged language
    /// file a content fault.
    /// </summary>
    public static TextTable ChooseTexts(HostOptions options, IEnumerable<string> wanted, string? contentRoot = null)
    {
        var (texts, language) = Languages.Pick(options.Language, contentRoot ?? ContentLibrary.DefaultRoot(), wanted);
        texts.Use(language);
        return texts;
    }
}
