/*
 * Fills sample buffers for the looping cues: four ambience beds and three pieces of music. Each
 * recipe takes a buffer from LoopBuffer, adds its layers into the same samples one after another,
 * and ends with CloseLoop. The beds compute a steady noise or hum sample by sample, then add short
 * events, drawing from the request's generator, so the order of draws shapes the result. The music
 * places notes by bar or beat. MusicExploration and MusicFight share one chord list and fit
 * together only at equal lengths.
 */
using Vask.Engine.Audio.Synthesis;
using Vask.Engine.Randomness;
using static Vask.Engine.Audio.Synthesis.SynthLayers;

namespace Vask.Rpg;

// The loops: ambience beds and music. Each is made a second longer than asked and its end is
// cross-faded into its start, so it repeats without a seam and keeps exactly the asked length
// (the fight layer and the exploration theme stay in step). Slow changes use periods that
// divide the length.
public static partial class SoundRecipes
{
    private const float LoopOverlap = 1f;

    private static SynthBuffer LoopBuffer(in SynthRequest q) => new(q.Length + LoopOverlap, q.SampleRate);

    /// <summary>
    /// Takes off the second that LoopBuffer added, so a recipe must use both; normalising comes
    /// last because the cross-fade changes the peak.
    /// </summary>
    private static SynthBuffer CloseLoop(SynthBuffer b, float peak)
        => new SynthBuffer(b.ToLoop(LoopOverlap), b.SampleRate).Normalise(peak);

    /// <summary>
    /// Equal-tempered pitch of a MIDI note, where 69 is 440 Hz and 12 steps double it: 57 gives 440
    /// * 2^-1 = 220 Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A slow wave whose period divides the loop, so it meets itself at the seam.
    private static float Lfo(float t, float loop, int cycles, float phase = 0f)
        => MathF.Sin(2f * MathF.PI * (cycles * t / loop + phase));

    private static SynthBuffer AmbienceValley(SynthRequest q)
    {
        var b = LoopBuffer(q);
        var r = q.Random;
        var s = b.Samples;
        var loop = q.Length;
        var wind = new BiquadFilter();
        var air = BiquadFilter.HighPass(2500f, 0.7f, b.SampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            // The weights keep gust within 0.1 to 1, which puts the wind's cutoff between 395 and
            // 800 Hz at Tone 1.
            var gust = 0.55f + 0.25f * Lfo(t, loop, 1) + 0.15f * Lfo(t, loop, 3, 0.3f) + 0.05f * Lfo(t, loop, 7, 0.6f);
            if ((i & 63) == 0)
            {
                // Runs at sample 0, so the filter is tuned before its first Process, then every 64
                // samples, often enough for so slow a gust.
                wind.SetLowPass((350f + 450f * gust) * q.Tone, 0.9f, b.SampleRate);
            }

            var n = r.Range(-1f, 1f);
            s[i] += gust * (wind.Process(n) + 0.04f * air.Process(n));
        }

        // Birds: a few phrases of quick chirps, here and there.
        var phrases = 5 + r.Range(0, 3);
        for (var p = 0; p < phrases; p++)
        {
            // The longest phrase is 6 notes of 0.12 s with 0.12 s gaps, 1.44 s, so the 1.5 s
            // margin keeps it out of the overlap.
            var at = r.Range(0.3f, loop - 1.5f);
            var pitch = r.Range(2600f, 4600f);
            var notes = 2 + r.Range(0, 5);
            for (var k = 0; k < notes; k++)
            {
                var length = r.Range(0.04f, 0.12f);
                Chirp(b, at, length, pitch * r.Range(0.9f, 1.1f), pitch * r.Range(1.1f, 1.5f), r.Range(0f, 40f), 0.03f, r.Range(0.04f, 0.08f));
                at += length + r.Range(0.03f, 0.12f);
            }
        }

        return CloseLoop(b, 0.7f);
    }

    private static SynthBuffer AmbienceHollow(SynthRequest q)
    {
        var b = LoopBuffer(q);
        var r = q.Random;
        var s = b.Samples;
        var loop = q.Length;
        var rumble = BiquadFilter.LowPass(160f, 0.7f, b.SampleRate);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            // Phase counts cycles, not radians, so its multiples 2 and 3 below are the 110 and 165
            // Hz harmonics of 55 Hz at Tone 1.
            phase += 55f * q.Tone / b.SampleRate;
            var beat = 0.8f + 0.2f * Lfo(t, loop, 2);
            var hum = 0.35f * Oscillator.Sine(phase) + 0.18f * Oscillator.Sine(phase * 2) + 0.05f * Oscillator.Sine(phase * 3);
            s[i] += beat * hum + 1.5f * rumble.Process(r.Range(-1f, 1f));
        }

        // Drips into still water, each with its echo off the walls.
        var drips = 8 + r.Range(0, 5);
        for (var d = 0; d < drips; d++)
        {
            var at = r.Range(0.1f, loop - 0.6f);
            var hz = r.Range(1100f, 2400f);
            var amp = r.Range(0.3f, 0.6f);
            Thump(b, at, hz * 1.5f, hz, 0.025f, amp);
            Thump(b, at + 0.13f, hz * 1.5f, hz, 0.03f, amp * 0.3f);
            Thump(b, at + 0.27f, hz * 1.5f, hz, 0.035f, amp * 0.1f);
        }

        return CloseLoop(b, 0.6f);
    }

    private static SynthBuffer AmbienceHouse(SynthRequest q)
    {
        var b = LoopBuffer(q);
        var r = q.Random;
        var s = b.Samples;
        var loop = q.Length;
        var room = BiquadFilter.LowPass(260f * q.Tone, 0.7f, b.SampleRate);
        var brown = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            // A leaky sum of noise: the 0.995 decay holds it within 0.05 / 0.005 = ±10, where a
            // plain sum would wander without limit.
            brown = brown * 0.995f + r.Range(-1f, 1f) * 0.05f;
            s[i] += (0.85f + 0.15f * Lfo(t, loop, 1)) * room.Process(brown) * 2f;
        }

        // The timbers settling now and then.
        var creaks = 2 + r.Range(0, 2);
        for (var c = 0; c < creaks; c++)
        {
            var at = r.Range(0.5f, loop - 1.2f);
            var filter = BiquadFilter.BandPass(r.Range(500f, 800f), 4f, b.SampleRate);
            var start = b.IndexOf(at);
            var end = b.IndexOf(at + 0.5f);
            var ticks = 0.0;
            for (var i = start; i < end; i++)
            {
                var t = b.TimeOf(i) - at;
                var previous = ticks;
                ticks += (30f + 25f * t) / b.SampleRate;
                // A single-sample click each time ticks passes a whole number, which the band-pass
                // makes ring; the rate climbs from 30 to 42.5 a second, about 18 clicks a creak.
                var tick = Math.Floor(ticks) > Math.Floor(previous) ? 1f : 0f;
                s[i] += 0.25f * Envelope.Swell(t, 0.5f) * filter.Process(tick * 6f);
            }
        }

        return CloseLoop(b, 0.4f);
    }

    private static SynthBuffer AmbienceWater(SynthRequest q)
    {
        var b = LoopBuffer(q);
        var r = q.Random;
        var s = b.Samples;
        var loop = q.Length;
        var wash = new BiquadFilter();
        var low = BiquadFilter.LowPass(300f, 0.7f, b.SampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);

            // Small waves in two rhythms reaching the shore.
            var w1 = MathF.Max(0f, Lfo(t, loop, 6));
            var w2 = MathF.Max(0f, Lfo(t, loop, 4, 0.4f));
            // Squaring the clipped waves narrows the crests and leaves calm between them; the sum
            // cannot pass 1.2, so the band centre stays within 450 to 1050 Hz at Tone 1.
            var wave = w1 * w1 * 0.7f + w2 * w2 * 0.5f;
            if ((i & 63) == 0)
            {
                wash.SetBandPass((450f + 500f * wave) * q.Tone, 1.1f, b.SampleRate);
            }

            var n = r.Range(-1f, 1f);
            s[i] += (0.15f + wave) * wash.Process(n) + 0.3f * low.Process(n);
        }

        // Laps against the stones at some wave tops.
        for (var k = 0; k < 6; k++)
        {
            // The first rhythm has 6 cycles and a sine peaks a quarter of the way through each, so
            // these are its crests: 0.5, 2.5, 4.5 s and so on for a 12 s loop, shifted by up to
            // 0.2 s.
            var at = (k + 0.25f) * loop / 6f + r.Range(-0.2f, 0.2f);
            Sweep(b, r, Math.Max(0f, at), 0.35f, 1400f, 600f, 1.5f, 0.2f, r.Range(0.2f, 0.4f));
            Bubbles(b, r, at, at + 0.4f, 3, 0.08f);
        }

        return CloseLoop(b, 0.6f);
    }

    private static SynthBuffer MusicMenu(SynthRequest q)
    {
        var b = LoopBuffer(q);
        // A fixed seed in place of q.Random, so the tune is the same for every take and whatever
        // the cue is called.
        var r = new RandomGenerator(7);

        // A minor, F, C, G; four seconds each, twice: slow pads under a harp's arpeggios and a few high notes.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var bar = q.Length / 8f;
        for (var c = 0; c < 8; c++)
        {
            var chord = chords[c % 4];
            var at = c * bar;
            foreach (var note in chord)
            {
                // Each pad outlasts its bar by 0.8 s to blend into the next chord; the last bar's
                // tail falls in the overlap and so blends into the first.
                Pad(b, at, bar + 0.8f, Hz(note) * q.Tone, 900f, 1.2f, 1.2f, 0.12f);
            }

            Pad(b, at, bar + 0.8f, Hz(chord[0] - 12) * q.Tone, 500f, 1.2f, 1.2f, 0.14f);
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 3];
            for (var k = 0; k < 8; k++)
            {
                var step = pattern[k];
                // Step 3 is the root two octaves up, the others are chord notes one octave up: A
                // minor gives 69, 72, 76 and 81.
                var note = step < 3 ? chord[step] + 12 : chord[0] + 24;
                Pluck(b, r, at + k * bar / 8f, 1.6f, Hz(note) * q.Tone, 0.996f, 0.22f);
            }

            if (c % 2 == 1)
            {
                int[] scale = [69, 72, 74, 76, 79, 81];
                Pluck(b, r, at + bar * 0.5f, 2.5f, Hz(scale[r.Range(0, scale.Length)]) * q.Tone, 0.997f, 0.18f);
            }
        }

        return CloseLoop(b, 0.8f);
    }

    private static SynthBuffer MusicExploration(SynthRequest q)
    {
        var b = LoopBuffer(q);
        var r = new RandomGenerator(11);

        // D minor, B flat, F, C: eight seconds each under sparse plucks on the beat (two per second).
        foreach (var (chord, index) in ExplorationChords())
        {
            var at = index * q.Length / 4f;
            var length = q.Length / 4f;
            foreach (var note in chord)
            {
                // The extra second equals LoopOverlap, so the last chord's pads end just where the
                // buffer does; a shorter overlap would cut them.
                Pad(b, at, length + 1f, Hz(note) * q.Tone, 650f, 2f, 2f, 0.1f);
            }

            for (var beat = 0; beat < (int)(length * 2f); beat++)
            {
                if (r.Value() < 0.35f)
                {
                    var note = chord[r.Range(0, chord.Length)] + 12 * r.Range(1, 3);
                    Pluck(b, r, at + beat * 0.5f, 2f, Hz(note) * q.Tone, 0.995f, 0.16f);
                }
            }
        }

        return CloseLoop(b, 0.75f);
    }

    private static SynthBuffer MusicFight(SynthRequest q)
    {
        var b = LoopBuffer(q);
        var r = new RandomGenerator(13);
        // The tempo is fixed, so length sets only the count: 32 s gives 64 beats. A length that is
        // no multiple of 0.5 s would break the beat at the seam.
        var beats = (int)(q.Length * 2f);

        // Drums at the exploration theme's tempo (two beats a second) and a driving bass on its chord roots.
        for (var beat = 0; beat < beats; beat++)
        {
            var at = beat * 0.5f;
            if (beat % 2 == 0)
            {
                Thump(b, at, 150f, 50f, 0.09f, 0.9f);
            }
            else
            {
                Thump(b, at, 220f, 160f, 0.05f, 0.35f);
                NoiseBurst(b, r, at, FilterKind.BandPass, 1800f, 0.8f, 0.001f, 0.06f, 0.45f);
            }

            NoiseBurst(b, r, at + 0.25f, FilterKind.HighPass, 7000f, 0.7f, 0.0005f, 0.02f, 0.12f);
            if (beat % 8 == 7)
            {
                Thump(b, at + 0.25f, 130f, 90f, 0.08f, 0.4f);
                Thump(b, at + 0.375f, 110f, 80f, 0.08f, 0.4f);
            }
        }

        foreach (var (chord, index) in ExplorationChords())
        {
            var at = index * q.Length / 4f;
            // Two octaves below the chord's root: 62 becomes 38, about 73 Hz. Tone shifts the bass
            // but not the drums, so it has to match the exploration cue's to stay in key.
            var root = Hz(chord[0] - 24) * q.Tone;
            var eighths = (int)(q.Length / 4f * 4f);
            for (var k = 0; k < eighths; k++)
            {
                var accent = k % 4 == 0 ? 1f : 0.6f;
                var hz = k % 8 == 6 ? root * 1.5f : root;
                Bass(b, at + k * 0.25f, 0.22f, hz, 0.3f * accent);
            }
        }

        return CloseLoop(b, 0.8f);
    }

    /// <summary>
    /// Read by the exploration theme and the fight bass, so an edit changes both. The bass takes
    /// the first note as the root, and both callers split the loop in four, so the indexes must
    /// stay 0 to 3.
    /// </summary>
    private static IEnumerable<(int[] Chord, int Index)> ExplorationChords()
    {
        yield return ([62, 65, 69], 0);
        yield return ([58, 62, 65], 1);
        yield return ([53, 57, 60], 2);
        yield return ([60, 64, 67], 3);
    }

    /// <summary>
    /// Adds one note with a fresh oscillator and filter, so nothing carries over from the note
    /// before; at 0.22 s on a 0.25 s grid, repeated notes stay separate.
    /// </summary>
    private static void Bass(SynthBuffer b, float start, float length, float hz, float amp)
    {
        var s = b.Samples;
        var filter = BiquadFilter.LowPass(420f, 1.2f, b.SampleRate);
        var phase = 0.0;
        var end = Math.Min(s.Length, b.IndexOf(start + length));
        for (var i = b.IndexOf(start); i < end; i++)
        {
            var t = b.TimeOf(i) - start;
            phase += hz / b.SampleRate;
            s[i] += amp * Envelope.Adsr(t, length, 0.005f, 0.08f, 0.6f, 0.04f) * filter.Process(Oscillator.Saw(phase));
        }
    }
}
