/*
 * Returns what GameLauncher.Run gives back as the process's exit code.
 */
using Ironfield.Game;

return GameLauncher.Run(args, Console.Out, Console.Error);
