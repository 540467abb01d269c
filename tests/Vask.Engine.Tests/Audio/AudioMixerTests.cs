/*
 * Drives an AudioMixer by hand, with no device behind it. Mix fills an interleaved stereo buffer
 * and moves the voices on by that many frames, while Advance moves them on without handing back
 * samples. Most tests play a generated tone, step the mixer one of these two ways, and then read
 * either the loudness of a block through Rms or the state of a voice through its handle. Order
 * matters, since a measuring call also uses up playback time.
 */
using System.Numerics;
using Vask.Engine.Audio;

namespace Vask.Engine.Tests.Audio;

/// <summary>Voices mixed into stereo: volume, pitch, position, buses, the cap, pause and the world's end.</summary>
public sealed class AudioMixerTests
{
    /// <summary>
    /// Frames per second for both the mixer and the clips, so a pitch of 1 reads exactly one sample
    /// per frame and Advance(Rate) is one second.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>
    /// A sine with a peak of 0.5, which gives an RMS of about 0.35 at full volume. At 200 Hz one
    /// period is 40 samples.
    /// </summary>
    private static AudioClip Tone(float seconds = 1f, float hz = 200f)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        }

        return new AudioClip("tone", samples, Rate);
    }

    /// <summary>
    /// Root mean square of the left and right channel over the next block. The default 800 frames
    /// are 0.1 s, or 20 whole periods of the 200 Hz tone, so the result does not depend on where in
    /// the wave the block starts.
    /// </summary>
    private static (float Left, float Right) Rms(AudioMixer mixer, int frames = 800)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        double l = 0, r = 0;
        for (var i = 0; i < frames; i++)
        {
            l += buffer[2 * i] * (double)buffer[2 * i];
            r += buffer[2 * i + 1] * (double)buffer[2 * i + 1];
        }

        return ((float)Math.Sqrt(l / frames), (float)Math.Sqrt(r / frames));
    }

    [Fact]
    public void A_voice_to_the_right_is_louder_on_the_right_and_fainter_farther_away()
    {
        var mixer = new AudioMixer(Rate) { Listener = new AudioListener(Vector3.Zero, Vector3.UnitX) };
        var near = VoiceSettings.At(new Vector3(4f, 0f, 0f));
        near.Loop = true;
        var voice = mixer.Play(Tone(), near);
        // This block is thrown away, as after the later changes, so that a level still moving
        // towards its new value cannot blur the measurement that follows.
        Rms(mixer);
        var (l, r) = Rms(mixer);
        Assert.True(r > 0.1f, $"right {r}");
        Assert.True(l < r * 0.05f, $"left {l} against right {r}");

        mixer.SetPosition(voice, new Vector3(8f, 0f, 0f));
        Rms(mixer);
        var (_, farther) = Rms(mixer);
        // Going from 4 to 8 units away should roughly halve the level; the range leaves room for a
        // fall-off that is not exactly one over the distance.
        Assert.InRange(farther / r, 0.4f, 0.55f);

        // The listener turns round: the sound moves to the left ear.
        mixer.Listener = new AudioListener(Vector3.Zero, -Vector3.UnitX);
        Rms(mixer);
        var (turnedLeft, turnedRight) = Rms(mixer);
        Assert.True(turnedLeft > turnedRight * 20f);

        // 100 units is beyond the default far distance, where the gain is exactly zero, hence the
        // comparison without tolerance.
        mixer.SetPosition(voice, new Vector3(100f, 0f, 0f));
        Rms(mixer);
        Assert.Equal((0f, 0f), Rms(mixer));
    }

    [Fact]
    public void Pitch_plays_faster_and_a_one_shot_ends_when_its_clip_has_been_read()
    {
        var mixer = new AudioMixer(Rate);
        var normal = mixer.Play(Tone(0.5f), VoiceSettings.Ui);
        var doubled = mixer.Play(Tone(0.5f), new VoiceSettings { InWorld = false, Pitch = 2f });
        // 2010 frames take the normal voice to 2010 / 8000 = 0.251 s of its 0.5 s. At pitch 2 the
        // other has consumed 4020 samples of a 4000-sample clip and is over. The next 2000 frames
        // bring the normal voice to 4010, past its end too.
        mixer.Advance(Rate / 4 + 10);
        Assert.True(mixer.IsPlaying(normal));
        Assert.False(mixer.IsPlaying(doubled));
        Assert.InRange(mixer.GetPlaybackSeconds(normal), 0.25f, 0.26f);
        mixer.Advance(Rate / 4);
        Assert.False(mixer.IsPlaying(normal));
        Assert.Equal(0, mixer.ActiveVoiceCount);

        // A stale handle is harmless.
        mixer.Stop(normal);
        mixer.SetPosition(doubled, Vector3.One);
        Assert.Equal(0f, mixer.GetPlaybackSeconds(normal));
    }

    /// <summary>
    /// At pitch 1.5 the read positions are 0, 1.5, 3, 4.5, 6 and 7.5, which wrap in four samples to
    /// 0, 1.5, 3, 0.5, 2 and 3.5. The last one lies between the final sample and the first, so it
    /// gives (0.3 + 0) / 2 = 0.15. A clip that does not loop yields zeros once it has been read.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f })]
    [InlineData(1f, true, new[] { 0f, 0.1f, 0.2f, 0.3f, 0f, 0.1f })]
    [InlineData(1.5f, true, new[] { 0f, 0.15f, 0.3f, 0.05f, 0.2f, 0.15f })]
    [InlineData(1f, false, new[] { 0f, 0.1f, 0.2f, 0.3f, 0f, 0f })]
    public void Samples_are_read_at_the_pitch_with_interpolation_and_loops_wrap_to_their_start(float pitch, bool loop, float[] expected)
    {
        var mixer = new AudioMixer(Rate);
        var clip = new AudioClip("ramp", [0f, 0.1f, 0.2f, 0.3f], Rate);
        // Outside the world there is no panning or distance, so both channels must carry the plain
        // sample values.
        mixer.Play(clip, new VoiceSettings { InWorld = false, Pitch = pitch, Loop = loop });
        var buffer = new float[expected.Length * 2];
        mixer.Mix(buffer);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], buffer[2 * i], 4);
            Assert.Equal(expected[i], buffer[2 * i + 1], 4);
        }
    }

    [Fact]
    public void The_cap_drops_the_quietest_voice_for_a_louder_one_and_refuses_one_quieter_than_all()
    {
        var mixer = new AudioMixer(Rate, maxVoices: 3);
        var listener = Vector3.Zero;
        mixer.Listener = new AudioListener(listener, Vector3.UnitX);
        var loud = mixer.Play(Tone(), new VoiceSettings { Volume = 0.9f });
        var faint = mixer.Play(Tone(), VoiceSettings.At(new Vector3(30f, 0f, 0f)));
        var middle = mixer.Play(Tone(), new VoiceSettings { Volume = 0.5f });
        // A persistent voice does not count against the cap: three ordinary voices fill it, yet
        // four are active.
        var bed = mixer.PlayPersistent(Tone(), new VoiceSettings { Volume = 0.01f, Loop = true });
        Assert.Equal(4, mixer.ActiveVoiceCount);

        var newcomer = mixer.Play(Tone(), new VoiceSettings { Volume = 0.3f });
        Assert.False(newcomer.IsNone);
        Assert.False(mixer.IsPlaying(faint), "the far voice is the quietest and goes");
        Assert.True(mixer.IsPlaying(loud) && mixer.IsPlaying(middle) && mixer.IsPlaying(newcomer));
        Assert.True(mixer.IsPlaying(bed), "loops are never dropped by the cap");

        // At 0.05 this is still louder than the bed at 0.01, but persistent voices are not
        // candidates for dropping. Among the ordinary ones the quietest is the newcomer at 0.3, so
        // the request is refused with an empty handle.
        var whisper = mixer.Play(Tone(), new VoiceSettings { Volume = 0.05f });
        Assert.True(whisper.IsNone, "a voice quieter than every other is not started");
        Assert.True(mixer.IsPlaying(newcomer));
        Assert.Equal(4, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Bus_volumes_multiply_with_master_and_are_kept_within_0_and_1()
    {
        var mixer = new AudioMixer(Rate);
        var music = new VoiceSettings { Bus = AudioBus.Music, InWorld = false, Loop = true };
        mixer.Play(Tone(), music);
        var (full, _) = Rms(mixer);

        mixer.SetBusVolume(AudioBus.Music, 0.5f);
        Rms(mixer);
        Assert.InRange(Rms(mixer).Left / full, 0.49f, 0.51f);

        mixer.SetBusVolume(AudioBus.Master, 0.5f);
        // The music voice must ignore the effects bus: its level is 0.5 (music) * 0.5 (master) =
        // 0.25 of the first measurement.
        mixer.SetBusVolume(AudioBus.Effects, 0f);
        Rms(mixer);
        Assert.InRange(Rms(mixer).Left / full, 0.24f, 0.26f);

        mixer.SetBusVolume(AudioBus.Music, 3f);
        Assert.Equal(1f, mixer.GetBusVolume(AudioBus.Music));
        // NaN fails every ordered comparison and would slip through a plain clamp, so it has to
        // end up as 0 explicitly.
        mixer.SetBusVolume(AudioBus.Music, float.NaN);
        Assert.Equal(0f, mixer.GetBusVolume(AudioBus.Music));
        mixer.SetBusVolume(AudioBus.Effects, -1f);
        Assert.Equal(0f, mixer.GetBusVolume(AudioBus.Effects));
    }

    [Fact]
    public void A_paused_world_holds_its_voices_silent_while_interface_sounds_go_on_and_leaving_it_stops_them()
    {
        var mixer = new AudioMixer(Rate);
        var world = mixer.Play(Tone(), new VoiceSettings { Loop = false });
        var ui = mixer.Play(Tone(), VoiceSettings.Ui);
        mixer.Advance(800);

        mixer.WorldPaused = true;
        // The first 800 frames gave both voices 0.1 s. These 4000 add 0.5 s to the interface voice
        // only, while the world voice keeps its place and is not ended.
        mixer.Advance(4000);
        Assert.InRange(mixer.GetPlaybackSeconds(world), 0.099f, 0.101f);
        Assert.InRange(mixer.GetPlaybackSeconds(ui), 0.599f, 0.601f);
        var (l, _) = Rms(mixer);
        Assert.True(l > 0.1f, "the interface sound is heard alone");

        mixer.WorldPaused = false;
        mixer.StopWorld();
        Assert.False(mixer.IsPlaying(world));
        Assert.True(mixer.IsPlaying(ui));
    }

    [Fact]
    public void Mixing_many_loud_voices_never_leaves_the_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        for (var i = 0; i < 10; i++)
        {
            mixer.Play(Tone(), new VoiceSettings { Volume = 1f, InWorld = false });
        }

        var buffer = new float[1600];
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
        // Ten tones in phase peak at 10 * 0.5 = 5, so the sum must be limited. Finding a sample of
        // exactly 1 shows that the limit was really reached and the range check above is not
        // passing on a quiet mix.
        Assert.Contains(buffer, s => s == 1f);
    }

    [Fact]
    public void A_loop_cross_fades_from_one_clip_to_the_next()
    {
        var mixer = new AudioMixer(Rate);
        var loop = new AudioLoop(mixer, AudioBus.Effects, inWorld: true);
        var a = Tone(1f, 200f);
        var b = Tone(1f, 300f);
        loop.Play(a, 1f, 0f);
        // Kept because loop.Voice refers to the new clip's voice after the next Play, while this
        // one is still fading out.
        var first = loop.Voice;
        mixer.Advance(Rate);
        Assert.True(mixer.IsPlaying(first), "a loop goes round");

        // The arguments are the clip, its level and the fade in seconds. Half a second into a
        // one-second fade both voices stand near 0.5, and once the fade is over the outgoing voice
        // is ended, not merely silent.
        loop.Play(b, 1f, 1f);
        Assert.Same(b, loop.Clip);
        mixer.Advance(Rate / 2);
        Assert.InRange(mixer.GetAudibility(first), 0.45f, 0.55f);
        Assert.InRange(mixer.GetAudibility(loop.Voice), 0.45f, 0.55f);

        mixer.Advance(Rate / 2 + 100);
        Assert.False(mixer.IsPlaying(first));
        Assert.InRange(mixer.GetAudibility(loop.Voice), 0.99f, 1f);

        // Asking for the same clip again only moves its level.
        var kept = loop.Voice;
        loop.Play(b, 0.25f, 0f);
        mixer.Advance(10);
        Assert.Equal(kept, loop.Voice);
        Assert.InRange(mixer.GetAudibility(kept), 0.24f, 0.26f);

        // The clip's own level lies beneath the fades.
        loop.Play(b, 0.25f, 0f, gain: 0.5f);
        // The gain multiplies the level, 0.25 * 0.5 = 0.125, and shows up without another Advance.
        Assert.InRange(mixer.GetAudibility(kept), 0.12f, 0.13f);
    }
}
