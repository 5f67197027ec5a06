using Ironfield.Game;
using Ironfield.Game.Cli;
using Ironfield.Game.Desktop;

ParentConsole.Join();
var stdout = new GuardedWriter(Console.Out);
var stderr = new GuardedWriter(Console.Error);
int code;
try { code = GameLauncher.Run(args, stdout, stderr); }
catch (Exception e)
{
    // Whatever was missed on the way, the player gets one line, not a trace.
    stderr.WriteLine($"ironfield: stopped by a fault of the game: {e.GetBaseException().Message.ReplaceLineEndings(" ")}");
    code = 70;
}
stdout.Flush();
if (stdout.Lost is { } why)
{
    stderr.WriteLine($"ironfield: standard output could not be written ({why})");
    if (code == 0) code = 74;
}
stderr.Flush();
return stderr.Lost is not null && code == 0 ? 74 : code;
