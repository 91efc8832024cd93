/*
 * Passes arguments and both console streams to AppMain.Run, returning its exit code.
 */
using Homestead.App;

#pragma warning disable RS0030 // the executable is what talks to the terminal
return AppMain.Run(args, Console.Out, Console.Error);
#pragma warning restore RS0030
