/*
 * Runs the audio service inside a headless host, whose frames drive whichever device is attached.
 * Voices live in the mixer, not in the device, so they survive a change of device. The tests cover
 * the silent start, a device that throws while being pumped, and one that records its output for
 * comparison.
 */
using Vask.Engine.Audio;
using Vask.Engine.Hosting;

namespace Vask.Engine.Tests.Audio;

/// <summary>The audio service of a context: silent until a device attaches, the same behaviour either way.</summary>
public sealed class AudioServiceTests
{
    /// <summary>
    /// Zero-valued samples are enough where only the length of the sound matters.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new float[(int)(seconds * 44100)], 44100);

    [Fact]
    public void Without_a_device_sounds_play_and_end_with_the_frame_clock_and_nothing_fails()
    {
        using var host = new HeadlessHost();
        // The full name is needed: within this namespace a bare Audio means the namespace
        // Vask.Engine.Tests.Audio, not the static class.
        Assert.True(Vask.Engine.Audio.Audio.IsSilent);
        var voice = Vask.Engine.Audio.Audio.Play(Clip(0.5f), VoiceSettings.Ui);
        Assert.True(Vask.Engine.Audio.Audio.Mixer.IsPlaying(voice));
        host.RunFor(0.4);
        Assert.True(Vask.Engine.Audio.Audio.Mixer.IsPlaying(voice));
        host.RunFor(0.2);
        Assert.False(Vask.Engine.Audio.Audio.Mixer.IsPlaying(voice));

        Vask.Engine.Audio.Audio.SetBusVolume(AudioBus.Music, 0.3f);
        Assert.Equal(0.3f, Vask.Engine.Audio.Audio.GetBusVolume(AudioBus.Music));
    }

    [Fact]
    public void A_device_that_fails_is_replaced_by_silence_with_one_line_in_the_log()
    {
        using var host = new HeadlessHost();
        var service = AudioService.Of(host.Context);
        service.UseDevice(new FailingDevice());
        var voice = service.Mixer.Play(Clip(1f), VoiceSettings.Ui);
        // The first pump throws and the silent device takes over. Running several frames shows
        // that the failure is logged once and not on each frame.
        host.Tick(3);
        Assert.True(service.IsSilent);
        Assert.True(service.Mixer.IsPlaying(voice), "voices carry over to the silent device");
        var line = Assert.Single(host.LogSink.Entries, e => e.Message.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Contains("FailingDevice-test", line.Message, StringComparison.Ordinal);
        Assert.Contains("runs silent", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mixing_device_hears_what_was_played_and_the_default_bus_volumes_come_from_content()
    {
        using var host = new HeadlessHost();
        var service = AudioService.Of(host.Context);
        Assert.Equal(service.Defaults.MusicVolume, service.Mixer.GetBusVolume(AudioBus.Music));
        var device = new MixingAudioDevice { Capture = true };
        service.UseDevice(device);
        var samples = new float[4410];
        Array.Fill(samples, 0.5f);
        service.Mixer.Play(new AudioClip("dc", samples, 44100), new VoiceSettings { InWorld = false });
        host.Tick(8);
        // Eight frames at 60 per second make 44100 * 8 / 60 = 5880 stereo frames, with two values
        // each. The clip lasts 4410 of them, so index 100 falls inside the sound and the last
        // value after it.
        Assert.InRange(device.Captured.Count, 2 * 5870, 2 * 5890);
        var expected = 0.5f * service.Mixer.GetBusVolume(AudioBus.Effects) * service.Mixer.GetBusVolume(AudioBus.Master);
        Assert.Equal(expected, device.Captured[100], 3);
        Assert.Equal(0f, device.Captured[^1]);
    }

    private sealed class FailingDevice : IAudioDevice
    {
        public string Name => "FailingDevice-test";

        /// <summary>
        /// Reports sound on purpose, so that IsSilent on the service can only turn true through the
        /// replacement.
        /// </summary>
        public bool IsSilent => false;

        public int SampleRate => 44100;

        public void Pump(AudioMixer mixer, float unscaledSeconds) => throw new InvalidOperationException("unplugged");

        public void Dispose()
        {
        }
    }
}
