return Vask.App.CommandLine.Run(args);
