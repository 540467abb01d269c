using System.Diagnostics;
using System.Text;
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
    public void The_program_reaches_the_main_menu_and_quits_cleanly()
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
            // Waited for on this thread: the play tests' window belongs to it, so no await here.
            var log = new StringBuilder();
            using var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => Append(log, e.Data);
            process.ErrorDataReceived += (_, e) => Append(log, e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the program was still running after {Limit.TotalMinutes} minutes:\n{Text(log)}");
            }

            // The parameterless wait drains the redirected output.
            process.WaitForExit();
            var text = Text(log);
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{text}");
            Assert.Matches(@"Vask \d+\.\d+\.\d+", text);
            Assert.Contains("Main menu reached", text, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), "no screenshot of the main menu");
            Assert.True(ScreenshotCheck.DistinctColours(shot) > 2, "the main menu shows almost nothing");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static void Append(StringBuilder log, string? line)
    {
        if (line is not null)
        {
            lock (log)
            {
                log.AppendLine(line);
            }
        }
    }

    private static string Text(StringBuilder log)
    {
        lock (log)
        {
            return log.ToString();
        }
    }
}
