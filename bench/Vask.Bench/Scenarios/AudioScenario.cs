/*
 * Measures sound cost in two settings, one after the other, each on its own headless host. The
 * first drives a mixer directly with 32 looping voices, then times the synthesis of each cue in
 * the table. The second boots the shipped game into a world and measures the same frame loop with
 * the game's sound components enabled and then disabled, reporting the difference. Both go through
 * Measure, and the report prints each metric as it arrives.
 */
using System.Numerics;
using Vask.Engine.Audio;
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>The audio service's main-thread work per frame: 32 spatial voices moving around a turning listener, mixed as a sound card asks.</summary>
public sealed class AudioScenario : IBenchScenario
{
    private const float Frame = 1f / 60f;

    public string Name => "audio";

    public string Description => "32 spatial voices with pitch and movement mixed per 60 Hz frame; the shipped game's world sounds on top";

    public void Run(BenchReport report)
    {
        MixOnly(report);
        ShippedWorld(report);
    }

    private static void MixOnly(BenchReport report)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new HeadlessHost(options);
        var service = AudioService.Of(host.Context);
        var device = new MixingAudioDevice(44100, 1024);
        service.UseDevice(device);
        var mixer = service.Mixer;
        var table = Assets.Load<SoundCueTable>("Audio/Cues");
        var clips = new List<AudioClip>();
        foreach (var cue in table.Cues)
        {
            // Keeps just the Effects cues at 44100 Hz, the rate the device above was made with. At
            // least one must match, since the voices pick clips by i % clips.Count, which throws
            // on zero.
            if (cue.Bus == AudioBus.Effects && cue.SampleRate == 44100)
            {
                clips.AddRange(SoundBank.TakesOf(cue));
            }
        }

        var voices = new VoiceHandle[32];
        for (var i = 0; i < voices.Length; i++)
        {
            var settings = VoiceSettings.At(new Vector3(i - 16, 0f, 5f), 0.5f, 0.9f + i * 0.007f);
            // The voices have to outlast 6,301 frames, about 105 s: 300 warm-up and 3,000 timed,
            // then 3,001 for the allocation figure.
            settings.Loop = true;
            voices[i] = mixer.Play(clips[i % clips.Count], settings);
        }

        var t = 0f;
        // The time t is captured, so the motion carries on from one measurement into the next
        // instead of starting over.
        void AudioFrame()
        {
            t += Frame;
            mixer.Listener = new AudioListener(new Vector3(MathF.Sin(t), 1.6f, 0f), new Vector3(MathF.Cos(t * 0.5f), 0f, MathF.Sin(t * 0.5f)));
            for (var i = 0; i < voices.Length; i++)
            {
                mixer.SetPosition(voices[i], new Vector3(i - 16 + MathF.Sin(t + i), 0f, 5f + MathF.Cos(t * 2f + i)));
            }

            device.Pump(mixer, Frame);
        }

        var samples = Measure.Samples(300, 3000, AudioFrame);
        BenchReport.Note($"{mixer.ActiveVoiceCount} voices playing, {clips.Count} takes synthesised");
        report.Metric("audio.mix_ms_32_voices", Measure.Median(samples), "ms");
        report.Metric("audio.mix_ms_32_voices_p99", Measure.Percentile(samples, 0.99), "ms");
        report.Metric("audio.alloc_bytes_per_frame", Measure.AllocatedPerCall(3000, AudioFrame), "bytes");

        var costs = new List<(string Name, double Ms)>();
        foreach (var cue in table.Cues)
        {
            // The copy carries a changed name, as the takes of some cues were already requested
            // above. With no warm-up and a single sample, the figure is that of a first call.
            var copy = new SoundCue { Name = cue.Name + "'", Recipe = cue.Recipe, Variations = cue.Variations, Length = cue.Length, Tone = cue.Tone, SampleRate = cue.SampleRate };
            costs.Add((cue.Name, Measure.Samples(0, 1, () => SoundBank.TakesOf(copy))[0]));
        }

        var synth = new[] { costs.Sum(c => c.Ms) };
        BenchReport.Note("slowest to synthesise: " + string.Join(", ", costs.OrderByDescending(c => c.Ms).Take(8).Select(c => $"{c.Name} {c.Ms:0} ms")));
        report.Metric("audio.synthesise_all_cues_ms", synth[0], "ms");
    }

    private static void ShippedWorld(BenchReport report)
    {
        var input = new ScriptedInputSource();
        using var host = ShippedGame.Boot(input);
        host.Tick(10, Frame);
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
        // Runs frames until the player's screen is up, for at most 600 frames, or 10 s of game
        // time.
        for (var i = 0; i < 600 && UIScreenManager.I.CurrentScreen?.Name != "PlayerController"; i++)
        {
            host.Context.Loop.RunFrame(Frame);
        }

        host.Tick(300, Frame);
        var sounds = WorldSounds.Current!;
        var director = Logic.UI.SceneObject.GetComponent<SoundDirector>()!;
        var frame = () => host.Context.Loop.RunFrame(Frame);
        report.Metric("audio.world_units_followed", sounds.Units.Count, "units");
        var withSound = Measure.AllocatedPerCall(600, frame);
        var withSoundMs = Measure.Median(Measure.Samples(100, 600, frame));

        // The same frames without the game's sound components: what they add.
        sounds.Enabled = false;
        director.Enabled = false;
        var without = Measure.AllocatedPerCall(600, frame);
        var withoutMs = Measure.Median(Measure.Samples(100, 600, frame));
        // Each figure is a difference between two separate runs of a world that keeps moving on,
        // so noise can make a small one negative.
        report.Metric("audio.game_sound_alloc_bytes_per_frame", withSound - without, "bytes");
        report.Metric("audio.game_sound_frame_ms", withSoundMs - withoutMs, "ms");
    }
}
