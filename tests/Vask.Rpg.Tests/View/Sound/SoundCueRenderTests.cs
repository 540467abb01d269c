using Vask.Engine.Audio;
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Testing;

namespace Vask.Rpg.Tests.View.Sound;

/// <summary>
/// Every cue of the shipped table, rendered offline to WAV files in artifacts/audio/ for a
/// listen, and checked without listening: it is made by a known recipe, has the length its cue
/// says, is not silent and does not clip; one-shots fade out cleanly, loops meet themselves.
/// </summary>
public sealed class SoundCueRenderTests
{
    public static TheoryData<string> CueNames()
    {
        using var host = NewHost();
        var data = new TheoryData<string>();
        foreach (var cue in Table().Cues)
        {
            data.Add(cue.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void Every_cue_renders_to_real_samples_of_its_length_without_clipping(string name)
    {
        using var host = NewHost();
        var cue = Table().Find(name)!;
        Assert.True(SoundRecipes.Exists(cue.Recipe), $"{name} names the recipe {cue.Recipe}");
        var loop = cue.Bus == AudioBus.Music || cue.Recipe.StartsWith("Ambience", StringComparison.Ordinal);
        if (loop)
        {
            Assert.Equal(1, cue.Variations);
        }
        else
        {
            Assert.InRange(cue.Variations, 2, 4);
            Assert.InRange(cue.PitchJitter, 0f, 0.12f);
        }

        var takes = SoundBank.TakesOf(cue);
        Assert.Equal(cue.Variations, takes.Length);
        for (var i = 0; i < takes.Length; i++)
        {
            var clip = takes[i];
            WavFile.Write(Path.Combine(ArtifactFolder(), $"{name}-{i + 1}.wav"), clip);
            Assert.Equal(cue.SampleRate, clip.SampleRate);
            Assert.Equal((int)Math.Round(cue.Length * cue.SampleRate), clip.Length);

            var peak = clip.Peak();
            Assert.InRange(peak, 0.3f, 0.95f);
            Assert.True(clip.Rms() > 0.01f, $"{clip} is all but silent (RMS {clip.Rms()})");

            var tail = clip.SampleRate / 100;
            if (loop)
            {
                // The end runs into the start: no step between the last sample and the first.
                Assert.True(Math.Abs(clip.Samples[^1] - clip.Samples[0]) < 0.1f, $"{clip} jumps at its seam");
                Assert.True(clip.Rms(clip.Length - clip.SampleRate, clip.SampleRate) > 0.01f, $"{clip} fades out instead of looping");
            }
            else
            {
                Assert.True(clip.Rms(clip.Length - tail, tail) < 0.05f * peak, $"{clip} is cut off at its end");
                Assert.Equal(0f, clip.Samples[^1]);
            }
        }

        // The takes differ, so repeats do not sound the same.
        for (var i = 1; i < takes.Length; i++)
        {
            Assert.NotEqual(takes[0].Samples, takes[i].Samples);
        }
    }

    [Fact]
    public void Every_cue_the_soundscape_names_is_in_the_table()
    {
        using var host = NewHost();
        var scape = Assets.Load<Soundscape>(Soundscape.DefaultName);
        var names = new List<string>
        {
            scape.StepGrass, scape.StepStone, scape.StepWater, scape.Swim, scape.Splash, scape.Jump, scape.Land,
            scape.SwingOneHand, scape.SwingTwoHand, scape.Kick, scape.Fist, scape.HitFlesh, scape.HitArmour, scape.FatalHit,
            scape.MissDefault, scape.BowDraw, scape.CrossbowDraw, scape.ArrowSurfaceDefault,
            scape.PickUp, scape.Equip, scape.Unequip, scape.InventoryOpen, scape.InventoryClose, scape.UiHover, scape.UiClick,
            scape.DeathSting, scape.Water, scape.MenuMusic, scape.ExplorationMusic, scape.FightLayer,
        };
        names.AddRange(scape.MissSurfaces.Select(s => s.Cue));
        names.AddRange(scape.ArrowSurfaces.Select(s => s.Cue));
        names.AddRange(scape.Ambience.Select(a => a.Cue));
        foreach (var shell in scape.Shells.Append(scape.DefaultShell))
        {
            names.AddRange([shell.Release, shell.Flight, shell.HitBody, shell.HitSurface]);
        }

        foreach (var voice in scape.UnitVoices)
        {
            Assert.NotNull(voice.Unit);
            names.AddRange([voice.Notice, voice.Attack, voice.RangeAttack, voice.Death, voice.Step]);
        }

        foreach (var name in names.Where(n => n.Length > 0))
        {
            Assert.True(scape.Cues.Find(name) is not null, $"the soundscape names \"{name}\", which no cue has");
        }

        // The fight layer enters in step with the exploration theme only when both are as long.
        Assert.Equal(scape.Cues.Find(scape.ExplorationMusic)!.Length, scape.Cues.Find(scape.FightLayer)!.Length);
        Assert.Equal(scape.Cues.Find(scape.ExplorationMusic)!.SampleRate, scape.Cues.Find(scape.FightLayer)!.SampleRate);
    }

    private static HeadlessHost NewHost()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        return new HeadlessHost(options);
    }

    private static SoundCueTable Table() => Assets.Load<Soundscape>(Soundscape.DefaultName).Cues;

    // artifacts/audio at the repository root, beside the screenshots CI keeps.
    internal static string ArtifactFolder() => RepositoryRoot.Find() is { } root
        ? Path.Combine(root, "artifacts", "audio")
        : Path.Combine(AppContext.BaseDirectory, "audio");
}
