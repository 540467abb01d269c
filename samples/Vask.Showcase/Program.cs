// Runs the showcase and returns its exit code, 0 or 1.
return Vask.Showcase.ShowcaseProgram.Run();
