/*
 * Plays a scripted session through a booted game whose audio goes to a capturing mixer, then
 * judges the captured samples. The script goes from the menu into the world, walks, and taps the
 * mouse buttons to fight. The mix is then checked for length, clipping and loudness, first as a
 * whole and then second by second.
 */
using Vask.Engine.Audio;
using Vask.Engine.Input;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.View.Sound;

/// <summary>A short played session mixed as the sound card would hear it, written to artifacts/audio/session.wav.</summary>
public sealed class SessionMixTests
{
    [Fact]
    public void A_session_from_the_menu_into_a_walk_and_a_fight_mixes_to_real_sound_that_does_not_clip()
    {
        var device = new MixingAudioDevice { Capture = true };
        // The device is handed over in the start callback, so that the menu's sound is captured
        // too.
        using var game = BootedGame.Start(host => AudioService.Of(host.Context).UseDevice(device));
        var cues = new List<string>();
        SoundBank.Of(game.Host.Context).Played += (cue, _) => cues.Add($"{game.Host.Context.Time.UnscaledTime:0.00} {cue.Name}");
        game.Tick(60);
        game.Click("StartButton");
        Assert.True(game.RunUntilWorldRuns());

        game.Input.HoldKey(Key.W);
        game.Tick(120);
        game.Input.ReleaseKey(Key.W);
        for (var i = 0; i < 4; i++)
        {
            game.Input.TapMouseButton(MouseButton.Left);
            game.Tick(40);
        }

        game.Input.TapMouseButton(MouseButton.Right);
        game.Tick(60);
        game.Input.TapMouseButton(MouseButton.Left);
        game.Tick(90);

        // Sound and cue list are written before the checks, so a failed run still leaves both to
        // examine.
        var mix = device.Captured.ToArray();
        WavFile.Write(Path.Combine(SoundCueRenderTests.ArtifactFolder(), "session.wav"), mix, device.SampleRate, 2);
        File.WriteAllLines(Path.Combine(SoundCueRenderTests.ArtifactFolder(), "session-cues.txt"), cues);
        var seconds = mix.Length / 2f / device.SampleRate;
        Assert.InRange(seconds, 8f, 12f);
        // Fewer than one sample in a thousand may reach full scale: of 900,000, at most 899.
        var clipped = mix.Count(s => Math.Abs(s) >= 0.999f);
        Assert.True(clipped < mix.Length / 1000, $"{clipped} samples at full scale");
        var rms = Math.Sqrt(mix.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"the session is all but silent (RMS {rms})");

        // No second of the session is silent: music and ambience carry it throughout.
        var second = device.SampleRate * 2;
        // Steps through whole seconds of two-channel samples; a remainder shorter than a second is
        // not checked.
        for (var start = 0; start + second <= mix.Length; start += second)
        {
            var part = Math.Sqrt(mix.Skip(start).Take(second).Average(s => (double)s * s));
            Assert.True(part > 0.005, $"silence at {start / second} s");
        }
    }
}
