using Ironfield.Game;
using Ironfield.Game.Desktop;

ParentConsole.Join();
return GameLauncher.Run(args, Console.Out, Console.Error);
