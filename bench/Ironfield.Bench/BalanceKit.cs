using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Flow;

namespace Ironfield.Bench;

/// <summary>
/// <c>balance --mode gun|any --skill novice|average|expert --seed N --through S7 --window WxH --difficulty normal</c>: a new game
/// on a fresh store, played by the autopilot from S1 on, each next stage chosen in the list the clear opens
/// (a lost stage retried from the game-over screen). Prints the pilot's account and, for the first try of
/// each stage reached, a "first try:" line, which <c>tools/balance-table.sh</c> gathers.
/// </summary>
public sealed class BalanceKit : IBenchmark
{
    public string Name => "balance";

    public int Run(string[] args)
    {
        var options = KitOptions.Parse(Name, args, new() { ["mode"] = "gun", ["skill"] = "expert", ["seed"] = "31", ["through"] = "S7", ["window"] = "1280x720", ["difficulty"] = "normal" });
        if (options is null) return 2;
        PilotMode mode;
        PilotSkill skill;
        HostOptions shape;
        Level level;
        try
        {
            mode = PilotModes.Parse(options["mode"]);
            skill = PilotSkills.Parse(options["skill"]);
            shape = HostOptions.Parse(["--window", options["window"]]);
            level = Difficulty.Parse(options["difficulty"]) ?? throw new FormatException($"--difficulty expects easy, normal or hard, not \"{options["difficulty"]}\"");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            return 2;
        }
        if (!int.TryParse(options["seed"], out var seed))
        {
            Console.Error.WriteLine("balance: --seed expects a whole number");
            return 2;
        }
        using var game = new KitGame(seed, "Main");
        game.Runtime.SetService<IScreen>(new VirtualScreen(shape.WindowWidth, shape.WindowHeight));
        Difficulty.Of(game.Runtime).Override = level;
        var tries = new Campaign(game.Runtime, game.Host, mode, skill, seed, Console.Out).Play(options["through"]);
        return tries.Count > 0 ? 0 : 1;
    }
}
