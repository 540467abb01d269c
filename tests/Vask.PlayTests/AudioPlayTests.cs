/*
 * Opens the real program window and checks that exactly one "Audio:" line is logged and agrees
 * with the service's silent state. It then starts the world and expects the ambience and at least
 * three voices to be active, on a silent machine as well.
 */
using Vask.Engine.Audio;
using Vask.Engine.Desktop.Audio;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class AudioPlayTests(WindowFixture window)
{
    [Fact]
    public void The_program_plays_its_world_with_sound_or_says_once_that_the_machine_has_none()
    {
        var log = new MemoryLogSink();
        // The sink must be in place before the window opens, because the audio line is written
        // during start-up.
        Log.AddSink(log);
        try
        {
            var input = new ScriptedInputSource();
            using var host = PlayDriver.OpenWindow(input);
            var audio = AudioService.Of(host.Context);
            var lines = log.Entries.Where(e => e.Message.StartsWith("Audio:", StringComparison.Ordinal)).ToList();
            Assert.Single(lines);
            Assert.Equal(audio.IsSilent, lines[0].Message.Contains("silent", StringComparison.Ordinal));
            // Only a definite lack of output is asserted; a machine that may have output can still
            // end up silent.
            if (!AudioOutputProbe.MayHaveOutput())
            {
                Assert.True(audio.IsSilent);
            }

            PlayDriver.StartWorld(host, input);
            PlayDriver.Frames(host, 60);
            Assert.NotNull(WorldSounds.Current);
            Assert.True(WorldSounds.Current!.Ambience.IsPlaying, "the valley's ambience plays");
            Assert.True(audio.Mixer.ActiveVoiceCount >= 3, "music, its fight layer and the ambience");
            host.SaveScreenshot(window.ScreenshotPath("audio-world"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
