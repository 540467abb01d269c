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
        for (var n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            if (server.HasExited || !File.Exists(socket))
            {
                if (!server.HasExited)
                {
                    server.Kill();
                }

                continue;
            }

            _server = server;
            Display = $":{n}";
            Environment.SetEnvironmentVariable("DISPLAY", Display);
            _ = SetEnv("DISPLAY", Display, 1);
            return;
        }

        throw new InvalidOperationException("Could not start Xvfb on any display number from :90 to :139.");
    }

    public string Display { get; }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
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

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
