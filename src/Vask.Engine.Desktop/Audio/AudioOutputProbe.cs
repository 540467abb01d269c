namespace Vask.Engine.Desktop.Audio;

/// <summary>
/// Whether opening the sound card is worth trying. On Linux a machine with no sound card and no
/// sound server (a build server, a container) would only fill the console with the sound
/// library's complaints before failing, so it is known silent at once; elsewhere the device is
/// simply tried.
/// </summary>
public static class AudioOutputProbe
{
    public static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (HasSoundCard("/proc/asound/cards"))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime))
        {
            return false;
        }

        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    private static bool HasSoundCard(string cards)
    {
        try
        {
            if (!File.Exists(cards))
            {
                return false;
            }

            var text = File.ReadAllText(cards);
            return text.Trim().Length > 0 && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
