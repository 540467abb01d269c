using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vask.PlayTests.Infrastructure;

/// <summary>
/// Gives the process a display: the one it already has, or an Xvfb server started for the run.
/// The native environment is set too, because the windowing library reads DISPLAY from C.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private Process? _server;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) || !OperatingSystem.IsLinux())
        {
            Display = existing ?? "";
            return;
        }

        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "No DISPLAY is set and Xvfb is not installed; install the xvfb package (apt-get install xvfb) to run the play tests headless.");

        // Xvfb picks a free display itself and writes its number to our pipe, so parallel runs and
        // stale lock files from killed servers never collide.
        var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result) || !int.TryParse(read.Result.Trim(), out var number))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 15 seconds.");
        }

        _server = server;
        Display = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        _ = SetEnv("DISPLAY", Display, 1);
    }

    public string Display { get; }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            // A terminated server removes its lock file; a killed one leaves it behind.
            _ = SendSignal(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }

        _server?.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
