// Hands the arguments to GameShell.Run, whose result becomes the process exit code.
return Game.Shell.GameShell.Run(args);
