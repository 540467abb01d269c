// Hands the arguments to GameProgram and returns its exit code.
return Vask.App.GameProgram.Run(args);
