using Vask.Engine.Diagnostics;

namespace Vask.Engine.Audio;

/// <summary>
/// The sound of one engine context: the mixer with its voices, buses and listener, and the
/// device it plays through. Each frame, as the frame starts, the device takes what it needs
/// from the mixer. Until a backend attaches a device (or when it has none) the service runs
/// silent with the same behaviour. <see cref="Audio"/> is the static way in.
/// </summary>
public sealed class AudioService : IAudioVolumes, IDisposable
{
    private readonly EngineContext _context;
    private IAudioDevice _device;

    private AudioService(EngineContext context, IAudioDevice device, AudioSettings settings)
    {
        _context = context;
        _device = device;
        Mixer = new AudioMixer(device.SampleRate, settings.MaxVoices);
        Mixer.SetBusVolume(AudioBus.Master, settings.MasterVolume);
        Mixer.SetBusVolume(AudioBus.Effects, settings.EffectsVolume);
        Mixer.SetBusVolume(AudioBus.Music, settings.MusicVolume);
        Defaults = settings;
        context.Loop.FrameStarted += OnFrameStarted;
        context.Disposing += Dispose;
    }

    public AudioMixer Mixer { get; private set; }

    public IAudioDevice Device => _device;

    public bool IsSilent => _device.IsSilent;

    /// <summary>The authored defaults the buses started from.</summary>
    public AudioSettings Defaults { get; }

    /// <summary>The player's volumes, 0..1 each; the buses take them from the next mixed block.</summary>
    public void SetVolumes(float master, float effects, float music)
    {
        Mixer.SetBusVolume(AudioBus.Master, master);
        Mixer.SetBusVolume(AudioBus.Effects, effects);
        Mixer.SetBusVolume(AudioBus.Music, music);
    }

    /// <summary>The audio service of a context, made on first use with a silent device.</summary>
    public static AudioService Of(EngineContext context)
    {
        var existing = context.GetService<AudioService>();
        if (existing is not null)
        {
            return existing;
        }

        var created = new AudioService(context, new SilentAudioDevice(), LoadSettings(context));
        context.SetService(created);

        // The player's volume settings reach the buses through this.
        context.SetService<IAudioVolumes>(created);
        return created;
    }

    /// <summary>
    /// Plays through <paramref name="device"/> from now on; null means silence. Voices, buses and
    /// listener carry over (voices only when the sample rate matches).
    /// </summary>
    public void UseDevice(IAudioDevice? device)
    {
        var next = device ?? new SilentAudioDevice(_device.SampleRate);
        var old = _device;
        _device = next;
        if (!ReferenceEquals(old, next))
        {
            old.Dispose();
        }

        if (next.SampleRate != Mixer.SampleRate)
        {
            var mixer = new AudioMixer(next.SampleRate, Mixer.MaxVoices) { Listener = Mixer.Listener, WorldPaused = Mixer.WorldPaused };
            foreach (var bus in Enum.GetValues<AudioBus>())
            {
                mixer.SetBusVolume(bus, Mixer.GetBusVolume(bus));
            }

            Mixer = mixer;
        }
    }

    public void Dispose()
    {
        _context.Loop.FrameStarted -= OnFrameStarted;
        _context.Disposing -= Dispose;
        Mixer.StopAll();
        _device.Dispose();
        _device = new SilentAudioDevice(_device.SampleRate);
        if (ReferenceEquals(_context.GetService<AudioService>(), this))
        {
            _context.RemoveService<AudioService>();
        }
    }

    private static AudioSettings LoadSettings(EngineContext context)
    {
        try
        {
            if (context.Assets.Exists(AudioSettings.DefaultName))
            {
                return context.Assets.Load<AudioSettings>(AudioSettings.DefaultName);
            }
        }
        catch (Exception e)
        {
            // Broken defaults must not take the sound with them.
            Log.Exception(e, "Audio settings could not be read; built-in defaults are used");
        }

        return new AudioSettings();
    }

    private void OnFrameStarted()
    {
        try
        {
            _device.Pump(Mixer, _context.Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            // One line, and the game goes on without sound.
            Log.Warning($"Audio: the device {_device.Name} failed ({e.Message}); sound runs silent.");
            UseDevice(null);
        }
    }
}
