using Homestead.App;

return AppMain.Run(args, Console.Out, Console.Error);
