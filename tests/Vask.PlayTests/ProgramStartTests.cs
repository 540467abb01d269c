using System.Diagnostics;
using Vask.PlayTests.Infrastructure;

namespace Vask.PlayTests;

/// <summary>
/// The program as a player starts it: its own process, reaching the main menu and quitting with
/// success. CI points <c>VASK_PROGRAM_DIR</c> at the published folder; otherwise the build output
/// beside the tests is started.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramStartTests(WindowFixture window)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    [Fact]
    public async Task The_program_reaches_the_main_menu_and_quits_cleanly()
    {
        var folder = Environment.GetEnvironmentVariable("VASK_PROGRAM_DIR") is { Length: > 0 } dir ? dir : AppContext.BaseDirectory;
        var program = Path.Combine(folder, OperatingSystem.IsWindows() ? "Vask.exe" : "Vask");
        Assert.True(File.Exists(program), $"no program at {program}");
        var shot = window.ScreenshotPath("program-main-menu");
        File.Delete(shot);

        var home = Path.Combine(Path.GetTempPath(), "vask-start-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(program)
        {
            ArgumentList = { "--smoke", shot },
            WorkingDirectory = home,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The user's folders of a throwaway home, so the run leaves nothing behind.
        foreach (var (variable, sub) in new[] { ("XDG_CONFIG_HOME", "config"), ("XDG_STATE_HOME", "state"), ("XDG_DATA_HOME", "data") })
        {
            start.Environment[variable] = Path.Combine(home, sub);
        }

        Directory.CreateDirectory(home);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(Limit);
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the program was still running after {Limit.TotalMinutes} minutes:\n{await output}");
            }

            var log = await output + await errors;
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{log}");
            Assert.Matches(@"Vask \d+\.\d+\.\d+", log);
            Assert.Contains("Main menu reached", log, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), "no screenshot of the main menu");
            Assert.True(ScreenshotCheck.DistinctColours(shot) > 2, "the main menu shows almost nothing");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
