using Raylib_cs;
using Vask.Engine.Audio;

namespace Vask.Engine.Desktop.Audio;

/// <summary>
/// The sound card through Raylib's audio: one stereo float stream that our own mixer fills.
/// Mixing ourselves keeps pan, pitch, fades and the voice cap exactly as the engine defines
/// them (and as the silent device and the tests see them), instead of leaving them to a
/// library's per-sound voices. The stream is fed from the main thread once per frame; its two
/// buffers of <see cref="BufferFrames"/> hold about 46 ms each, enough to ride out a slow frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int BufferFrames = 2048;
    public const int Rate = 44100;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    public bool IsSilent => false;

    public int SampleRate => Rate;

    /// <summary>Opens the default output; null when the machine has none (or it would not open).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (!AudioOutputProbe.MayHaveOutput())
        {
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);

        // The failure is reported once by the caller; the library's own warning would be a second line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice { _stream = stream, _open = true };
    }

    public void Pump(AudioMixer mixer, float unscaledSeconds)
    {
        if (!_open)
        {
            return;
        }

        // Both buffers may be free after a stall; never more than that per frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_buffer);
            fixed (float* data = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
