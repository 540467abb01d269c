return Vask.App.GameProgram.Run();
