using System.CommandLine;
using System.CommandLine.Parsing;
using Homestead.App;

return AppMain.Run(args, Console.Out, Console.Error);
