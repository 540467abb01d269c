using System.Numerics;

namespace Vask.Engine.Audio;

/// <summary>
/// Mixes the playing voices into one interleaved stereo buffer: per voice its volume, fades,
/// pitch (by reading the clip faster or slower, with linear interpolation), its pan, and for
/// spatial voices the distance gain and side from the listener; then the bus and master
/// volumes. At most <see cref="MaxVoices"/> ordinary voices sound together: a new voice that
/// would exceed the cap takes the place of the quietest, or is not started when it would be
/// the quietest itself. Gains change smoothly across a block, so moving sources, fades and
/// volume changes do not click. Nothing here allocates after construction.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>A voice whose gain falls below this counts as silent for the cap.</summary>
    private const float Inaudible = 1e-5f;

    private readonly AudioVoice[] _voices;
    private readonly float[] _busVolumes = [1f, 1f, 1f];

    public AudioMixer(int sampleRate = 44100, int maxVoices = 32)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The mix needs a positive sample rate.");
        }

        SampleRate = sampleRate;

        // Room for the capped voices, the persistent loops and those fading out after a drop.
        _voices = new AudioVoice[Math.Max(1, maxVoices) * 2 + 16];
        for (var i = 0; i < _voices.Length; i++)
        {
            _voices[i] = new AudioVoice();
            _voices[i].Reset();
        }

        MaxVoices = Math.Max(1, maxVoices);
    }

    public int SampleRate { get; }

    /// <summary>Ordinary voices that may sound at once; persistent loops are not counted.</summary>
    public int MaxVoices
    {
        get;
        set => field = Math.Clamp(value, 1, _voices.Length - 16);
    }

    public AudioListener Listener { get; set; } = AudioListener.Default;

    /// <summary>While set, world voices hold their place and are silent; UI sounds and music go on.</summary>
    public bool WorldPaused { get; set; }

    /// <summary>Voices started and not yet ended, persistent ones included, releasing ones not.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.Active && !v.Releasing)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public float GetBusVolume(AudioBus bus) => _busVolumes[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if ((uint)bus >= (uint)_busVolumes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(bus), bus, "Unknown bus.");
        }

        _busVolumes[(int)bus] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    }

    /// <summary>Starts a voice; <see cref="VoiceHandle.None"/> when the cap left no room for one this quiet.</summary>
    public VoiceHandle Play(AudioClip clip, in VoiceSettings settings) => Start(clip, settings, persistent: false);

    /// <summary>Starts a voice the cap never drops (a loop of ambience or music).</summary>
    public VoiceHandle PlayPersistent(AudioClip clip, in VoiceSettings settings) => Start(clip, settings, persistent: true);

    public bool IsPlaying(VoiceHandle handle) => TryGet(handle, out _);

    /// <summary>Seconds played into the clip; 0 for a voice that is gone.</summary>
    public float GetPlaybackSeconds(VoiceHandle handle)
        => TryGet(handle, out var v) ? (float)(v.Position / v.Clip!.SampleRate) : 0f;

    /// <summary>The gain the voice would be heard with now (volume, fade, distance, buses).</summary>
    public float GetAudibility(VoiceHandle handle) => TryGet(handle, out var v) ? Audibility(v) : 0f;

    /// <summary>Stops a voice, at once (faded over one block) or over <paramref name="fadeSeconds"/>.</summary>
    public void Stop(VoiceHandle handle, float fadeSeconds = 0f)
    {
        if (!TryGet(handle, out var v))
        {
            return;
        }

        if (fadeSeconds <= 0f)
        {
            v.Releasing = true;
            return;
        }

        FadeTo(v, 0f, fadeSeconds);
        v.StopWhenFaded = true;
    }

    /// <summary>Sets the voice's volume; the change is spread over the next block.</summary>
    public void SetVolume(VoiceHandle handle, float volume)
    {
        if (!TryGet(handle, out var v))
        {
            return;
        }

        v.Settings.Volume = Math.Max(0f, volume);
    }

    /// <summary>Fades the voice's own fade gain (0..1) to <paramref name="target"/>.</summary>
    public void SetFade(VoiceHandle handle, float target, float seconds)
    {
        if (TryGet(handle, out var v))
        {
            FadeTo(v, target, seconds);
            v.StopWhenFaded = false;
        }
    }

    public void SetPosition(VoiceHandle handle, Vector3 position)
    {
        if (TryGet(handle, out var v))
        {
            v.Settings.Position = position;
        }
    }

    public void SetPitch(VoiceHandle handle, float pitch)
    {
        if (TryGet(handle, out var v))
        {
            v.Settings.Pitch = Math.Max(0.01f, pitch);
        }
    }

    /// <summary>Stops every world voice (a world was left); UI sounds and music play on.</summary>
    public void StopWorld()
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Settings.InWorld)
            {
                v.Releasing = true;
            }
        }
    }

    public void StopAll()
    {
        foreach (var v in _voices)
        {
            if (v.Active)
            {
                v.Releasing = true;
            }
        }
    }

    /// <summary>
    /// Adds the voices into <paramref name="stereo"/> (interleaved left, right; it is cleared
    /// first) and moves them on by its length in frames. Output is limited to -1..1.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }

        var seconds = frames / (float)SampleRate;
        var master = _busVolumes[(int)AudioBus.Master];
        var listener = Listener;
        foreach (var v in _voices)
        {
            if (!v.Active)
            {
                continue;
            }

            if (v.Settings.InWorld && WorldPaused && !v.Releasing)
            {
                v.LastLeft = 0f;
                v.LastRight = 0f;
                continue;
            }

            float left, right;
            if (v.Releasing)
            {
                left = 0f;
                right = 0f;
            }
            else
            {
                StepFade(v, seconds);
                var gain = v.Settings.Volume * v.Fade * _busVolumes[(int)v.Settings.Bus] * master;
                var pan = v.Settings.Pan;
                if (v.Settings.Spatial)
                {
                    var distance = Vector3.Distance(v.Settings.Position, listener.Position);
                    gain *= AudioSpatial.Attenuation(distance, v.Settings.MinDistance, v.Settings.MaxDistance);
                    pan = Math.Clamp(pan + AudioSpatial.Pan(listener, v.Settings.Position), -1f, 1f);
                }

                var (l, r) = AudioSpatial.PanGains(pan);
                left = gain * l;
                right = gain * r;
            }

            if (v.Fresh)
            {
                // A new sound starts at its level: a ramp from silence would blunt every blow.
                v.LastLeft = left;
                v.LastRight = right;
                v.Fresh = false;
            }

            var ended = Render(v, stereo, frames, left, right, Step(v));
            v.LastLeft = left;
            v.LastRight = right;
            if (ended || v.Releasing || (v.StopWhenFaded && v.Fade <= 0f))
            {
                Free(v);
            }
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    /// <summary>Moves the voices on by <paramref name="frames"/> without producing sound (the silent device).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0)
        {
            return;
        }

        var seconds = frames / (float)SampleRate;
        foreach (var v in _voices)
        {
            if (!v.Active)
            {
                continue;
            }

            if (v.Releasing)
            {
                Free(v);
                continue;
            }

            if (v.Settings.InWorld && WorldPaused)
            {
                continue;
            }

            StepFade(v, seconds);
            var clip = v.Clip!;
            v.Position += frames * Step(v);
            if (v.Position >= clip.Length)
            {
                if (v.Settings.Loop && clip.Length > 0)
                {
                    v.Position %= clip.Length;
                }
                else
                {
                    Free(v);
                    continue;
                }
            }

            if (v.StopWhenFaded && v.Fade <= 0f)
            {
                Free(v);
            }
        }
    }

    private VoiceHandle Start(AudioClip clip, in VoiceSettings settings, bool persistent)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Length == 0)
        {
            return VoiceHandle.None;
        }

        var slot = FreeSlot();
        if (slot < 0)
        {
            return VoiceHandle.None;
        }

        var v = _voices[slot];
        v.Reset();
        v.Clip = clip;
        v.Settings = settings;
        v.Settings.Pitch = float.IsFinite(settings.Pitch) ? Math.Max(0.01f, settings.Pitch) : 1f;
        v.Settings.Volume = float.IsFinite(settings.Volume) ? Math.Max(0f, settings.Volume) : 0f;
        v.Persistent = persistent;
        v.Position = Math.Clamp(settings.StartSeconds * (double)clip.SampleRate, 0, clip.Length - 1);
        if (settings.FadeInSeconds > 0f)
        {
            v.Fade = 0f;
            FadeTo(v, 1f, settings.FadeInSeconds);
        }

        if (!persistent && !MakeRoomFor(v))
        {
            v.Reset();
            return VoiceHandle.None;
        }

        v.Active = true;
        v.Fresh = true;
        v.Generation = NextGeneration(v.Generation);
        return new VoiceHandle(slot, v.Generation);
    }

    // When the cap is full the quietest ordinary voice makes way, unless the new one is quieter still.
    private bool MakeRoomFor(AudioVoice candidate)
    {
        var count = 0;
        AudioVoice? quietest = null;
        var quietestGain = float.MaxValue;
        foreach (var v in _voices)
        {
            if (!v.Active || v.Persistent || v.Releasing)
            {
                continue;
            }

            count++;
            var gain = Audibility(v);
            if (gain < quietestGain)
            {
                quietestGain = gain;
                quietest = v;
            }
        }

        if (count < MaxVoices)
        {
            return true;
        }

        // A voice fading in is judged by the volume it is going to.
        var fade = candidate.Fade;
        candidate.Fade = Math.Max(candidate.Fade, candidate.FadeTarget);
        var candidateGain = Audibility(candidate);
        candidate.Fade = fade;
        if (quietest is null || candidateGain <= quietestGain)
        {
            return false;
        }

        quietest.Releasing = true;
        return true;
    }

    private float Audibility(AudioVoice v)
    {
        var gain = v.Settings.Volume * v.Fade * _busVolumes[(int)v.Settings.Bus] * _busVolumes[(int)AudioBus.Master];
        if (v.Settings.Spatial)
        {
            var distance = Vector3.Distance(v.Settings.Position, Listener.Position);
            gain *= AudioSpatial.Attenuation(distance, v.Settings.MinDistance, v.Settings.MaxDistance);
        }

        return gain < Inaudible ? 0f : gain;
    }

    private double Step(AudioVoice v) => v.Settings.Pitch * v.Clip!.SampleRate / (double)SampleRate;

    // Reads the clip into the buffer with the gains ramping from the last block's; true once a one-shot has ended.
    private static bool Render(AudioVoice v, Span<float> stereo, int frames, float left, float right, double step)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        var position = v.Position;
        var l0 = v.LastLeft;
        var r0 = v.LastRight;
        var dl = (left - l0) / frames;
        var dr = (right - r0) / frames;
        var silent = l0 == 0f && r0 == 0f && left == 0f && right == 0f;
        var loop = v.Settings.Loop;
        var i = 0;
        while (i < frames)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    v.Position = position;
                    return true;
                }

                position %= length;
            }

            // The run of frames whose next sample is inside the clip needs no checks.
            var run = (int)Math.Min(frames - i, Math.Ceiling((length - 1 - position) / step));
            if (run <= 0)
            {
                if (!silent)
                {
                    var last = samples[length - 1];
                    var next = loop ? samples[0] : 0f;
                    var s = last + (next - last) * (float)(position - (length - 1));
                    stereo[2 * i] += s * (l0 + dl * i);
                    stereo[2 * i + 1] += s * (r0 + dr * i);
                }

                position += step;
                i++;
                continue;
            }

            if (silent)
            {
                position += step * run;
                i += run;
                continue;
            }

            var end = i + run;
            for (; i < end; i++)
            {
                var index = (int)position;
                var a = samples[index];
                var s = a + (samples[index + 1] - a) * (float)(position - index);
                stereo[2 * i] += s * (l0 + dl * i);
                stereo[2 * i + 1] += s * (r0 + dr * i);
                position += step;
            }
        }

        v.Position = position;
        return false;
    }

    // No time means now: the level jumps (the next block still ramps the gain, so it does not click).
    private static void FadeTo(AudioVoice v, float target, float seconds)
    {
        v.FadeTarget = Math.Clamp(target, 0f, 1f);
        if (seconds > 0f)
        {
            v.FadeRate = 1f / seconds;
        }
        else
        {
            v.FadeRate = 0f;
            v.Fade = v.FadeTarget;
        }
    }

    private static void StepFade(AudioVoice v, float seconds)
    {
        if (v.Fade == v.FadeTarget)
        {
            return;
        }

        var delta = v.FadeRate * seconds;
        v.Fade = v.Fade < v.FadeTarget
            ? Math.Min(v.FadeTarget, v.Fade + delta)
            : Math.Max(v.FadeTarget, v.Fade - delta);
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                return i;
            }
        }

        return -1;
    }

    private bool TryGet(VoiceHandle handle, out AudioVoice voice)
    {
        voice = null!;
        if (handle.IsNone || (uint)handle.Slot >= (uint)_voices.Length)
        {
            return false;
        }

        var v = _voices[handle.Slot];
        if (!v.Active || v.Releasing || v.Generation != handle.Generation)
        {
            return false;
        }

        voice = v;
        return true;
    }

    private static void Free(AudioVoice v)
    {
        var generation = v.Generation;
        v.Reset();
        v.Generation = generation;
    }

    private static int NextGeneration(int generation) => generation == int.MaxValue ? 1 : generation + 1;
}
