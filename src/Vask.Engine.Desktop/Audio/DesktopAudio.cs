using Vask.Engine.Audio;
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Desktop.Audio;

/// <summary>Connects the engine's audio to the machine's sound card, or leaves it silent when there is none.</summary>
public static class DesktopAudio
{
    public static AudioService Attach(EngineContext context)
    {
        var service = AudioService.Of(context);
        RaylibAudioDevice? device = null;
        try
        {
            device = RaylibAudioDevice.TryOpen();
        }
        catch (Exception e)
        {
            // A missing or broken native audio layer is a machine without sound, not a crash.
            Log.Warning($"Audio: the output device failed to open ({e.Message})");
        }

        if (device is null)
        {
            Log.Info("Audio: no output device; sound runs silent.");
            return service;
        }

        service.UseDevice(device);
        Log.Info($"Audio: playing through the default output at {device.SampleRate} Hz.");
        return service;
    }
}
