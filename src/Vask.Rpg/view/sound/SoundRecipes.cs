/*
 * Synthesises sound effects by name: a table maps a string to a method that takes a request and
 * returns a finished sample buffer. A typical recipe asks the request for a new buffer, adds
 * layers into it with the synthesis helpers or its own sample loop, and passes it to Finish, which
 * sets the level. Start times are in seconds from the start of the buffer, some fixed and some a
 * share of its length, so a recipe stretches partly with its cue. Random values come from the
 * request's generator in the order the code asks for them, so adding, removing or reordering a
 * draw changes what later layers receive. The class itself holds nothing but read-only tables, so
 * takes share no mutable buffer through it.
 */
using Vask.Engine.Audio.Synthesis;
using static Vask.Engine.Audio.Synthesis.SynthLayers;

namespace Vask.Rpg;

/// <summary>
/// How each of the game's sounds is made, from noise, oscillators, envelopes and filters. A cue
/// names its recipe; the recipe fills a buffer of the cue's length and leaves it normalised and
/// faded at its ends. Every take differs a little through the request's own randomness.
/// </summary>
public static partial class SoundRecipes
{
    /// <summary>
    /// Ratios passed to Metal beside a base pitch, so 1 is the base itself. At a base of 520 Hz, as
    /// in HitArmour, 2.76 stands for about 1435 Hz. The ratios are not whole multiples, which makes
    /// a clang rather than a clear note.
    /// </summary>
    private static readonly float[] Steel = [1f, 2.76f, 5.4f, 8.93f];
    /// <summary>
    /// Closer together than the Steel ratios. Not for rock alone: CrossbowDraw rings its ratchet
    /// clicks with these too, so a change made for HitStone or ArrowStone is heard there as well.
    /// </summary>
    private static readonly float[] Rock = [1f, 1.59f, 2.14f, 2.92f];
    /// <summary>
    /// The 2.4 lies a minor third above the octave at 2.0 (2.4 / 2.0 = 1.2), which suits the minor
    /// chord under the bell in DeathSting.
    /// </summary>
    private static readonly float[] Bell = [1f, 2.0f, 2.4f, 3.0f, 4.5f];

    /// <summary>
    /// The string is what callers look up, so renaming a method here is harmless but renaming a key
    /// breaks whoever asks for it. Matching is ordinal: "stepgrass" does not find "StepGrass". The
    /// indexer form lets a repeated key silently replace the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Func<SynthRequest, SynthBuffer>> Recipes = new(StringComparer.Ordinal)
    {
        ["StepGrass"] = StepGrass,
        ["StepStone"] = StepStone,
        ["StepWater"] = StepWater,
        ["StepPatter"] = StepPatter,
        ["SwimStroke"] = SwimStroke,
        ["Splash"] = Splash,
        ["Jump"] = Jump,
        ["Land"] = Land,
        ["Whoosh"] = Whoosh,
        ["Kick"] = Kick,
        ["HitFlesh"] = HitFlesh,
        ["HitArmour"] = HitArmour,
        ["HitStone"] = HitStone,
        ["HitGround"] = HitGround,
        ["FatalHit"] = FatalHit,
        ["BowDraw"] = BowDraw,
        ["BowRelease"] = BowRelease,
        ["CrossbowDraw"] = CrossbowDraw,
        ["CrossbowRelease"] = CrossbowRelease,
        ["ArrowFlight"] = ArrowFlight,
        ["ArrowWood"] = ArrowWood,
        ["ArrowStone"] = ArrowStone,
        ["ArrowGround"] = ArrowGround,
        ["ArrowBody"] = ArrowBody,
        ["Squeak"] = Squeak,
        ["Bite"] = Bite,
        ["Hiss"] = Hiss,
        ["Spit"] = Spit,
        ["Splat"] = Splat,
        ["DeathSqueal"] = DeathSqueal,
        ["DeathCrackle"] = DeathCrackle,
        ["PickUp"] = PickUp,
        ["Equip"] = Equip,
        ["Rustle"] = Rustle,
        ["UiTick"] = UiTick,
        ["UiClick"] = UiClick,
        ["DeathSting"] = DeathSting,
        ["AmbienceValley"] = AmbienceValley,
        ["AmbienceHollow"] = AmbienceHollow,
        ["AmbienceHouse"] = AmbienceHouse,
        ["AmbienceWater"] = AmbienceWater,
        ["MusicMenu"] = MusicMenu,
        ["MusicExploration"] = MusicExploration,
        ["MusicFight"] = MusicFight,
    };

    /// <summary>
    /// A view of the table's keys, not a copy; its order is not something to rely on.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>
    /// Uses the same case-sensitive match as Build, so a name can be checked without synthesising
    /// anything. A null name throws.
    /// </summary>
    public static bool Exists(string name) => Recipes.ContainsKey(name);

    /// <summary>One take of the recipe; an unknown recipe is an error naming it.</summary>
    public static SynthBuffer Build(string recipe, in SynthRequest request)
    {
        // A null recipe throws ArgumentNullException from the lookup itself, before the error
        // below can be raised.
        if (!Recipes.TryGetValue(recipe, out var build))
        {
            throw new InvalidOperationException($"No sound recipe is named \"{recipe}\".");
        }

        return build(request);
    }

    /// <summary>
    /// Normalising makes the amplitudes inside a recipe relative: doubling them all leaves the
    /// result the same, and a louder layer pushes the others down. The level between sounds is set
    /// by the peak given here, such as 0.5 for UiTick against the default 0.9. The fade comes last
    /// so that it acts on the final level.
    /// </summary>
    private static SynthBuffer Finish(SynthBuffer b, float peak = 0.9f) => b.Normalise(peak).FadeEdges();

    private static SynthBuffer StepGrass(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // A soft heel, then the blades crushed under it: many tiny bright crackles.
        Thump(b, 0f, 110f * q.Vary(0.1f), 60f, 0.02f, 0.5f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 900f * q.Tone, 0.7f, 0.004f, 0.04f, 0.6f);
        // At least eight crackles. A varying count, along with varying times and levels, keeps
        // repeated steps from sounding like the same sample.
        var crackles = 8 + r.Range(0, 6);
        for (var i = 0; i < crackles; i++)
        {
            // Starts stay within the first 55 percent, leaving the rest for the last crackle to
            // die away: in a 0.2 second buffer they fall between 0.005 and 0.11 seconds. The
            // buffer must exceed about 9 ms for the two bounds to stay in order.
            var at = r.Range(0.005f, b.Seconds * 0.55f);
            NoiseBurst(b, r, at, FilterKind.HighPass, 2500f * q.Vary(0.3f) * q.Tone, 0.8f, 0.0005f, 0.006f, r.Range(0.2f, 0.5f));
        }

        return Finish(b);
    }

    private static SynthBuffer StepStone(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 160f * q.Vary(0.1f) * q.Tone, 90f, 0.018f, 0.7f);
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 2200f * q.Vary(0.2f) * q.Tone, 1.5f, 0.001f, 0.012f, 1.2f);

        // The toe follows the heel a moment later, softer.
        var toe = r.Range(0.035f, 0.06f);
        // Comes 35 to 60 ms after the heel, with a higher band (3000 against 2200 Hz) and less
        // than half its amplitude, so the ear takes the two as one step.
        NoiseBurst(b, r, toe, FilterKind.BandPass, 3000f * q.Vary(0.2f) * q.Tone, 1.5f, 0.001f, 0.008f, 0.5f);
        NoiseBurst(b, r, 0.01f, FilterKind.HighPass, 5000f, 0.7f, 0.002f, 0.02f, 0.1f);
        return Finish(b);
    }

    private static SynthBuffer StepWater(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Sweep(b, r, 0f, b.Seconds * 0.8f, 1800f * q.Tone, 500f, 1.2f, 0.15f, 1.2f);
        Thump(b, 0f, 90f, 50f, 0.03f, 0.3f);
        // The two times given to Bubbles are the earliest and latest start, not a start and a
        // length, so a bubble that begins at the limit still sounds for up to 40 ms beyond it.
        Bubbles(b, r, 0.03f, b.Seconds * 0.7f, 3 + r.Range(0, 3), 0.25f);
        return Finish(b);
    }

    // Many small feet: a rat's or spider's scurry.
    private static SynthBuffer StepPatter(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var taps = 3 + r.Range(0, 2);
        for (var i = 0; i < taps; i++)
        {
            // Spaces the taps evenly, then delays each by up to 10 ms so the scurry is not
            // mechanical. Dividing by taps + 1 keeps one slot free at the end for the last tap to
            // decay: three taps in 0.2 seconds start near 0, 0.05 and 0.10.
            var at = i * b.Seconds / (taps + 1) + r.Range(0f, 0.01f);
            NoiseBurst(b, r, at, FilterKind.BandPass, 3500f * q.Vary(0.25f) * q.Tone, 2f, 0.0005f, 0.006f, r.Range(0.5f, 1f));
        }

        return Finish(b);
    }

    private static SynthBuffer SwimStroke(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // An arm pulled through the water: a slow swish that rises and falls, with bubbles after.
        Sweep(b, r, 0f, b.Seconds * 0.85f, 500f * q.Tone, 1300f * q.Vary(0.15f), 1.4f, 0.45f, 1f);
        Sweep(b, r, 0.05f, b.Seconds * 0.6f, 2500f, 1500f, 2f, 0.6f, 0.25f);
        // Bubbles wait until 30 percent of the stroke has passed, so they trail the swish instead
        // of masking its start.
        Bubbles(b, r, b.Seconds * 0.3f, b.Seconds * 0.65f, 4 + r.Range(0, 4), 0.2f);
        return Finish(b);
    }

    private static SynthBuffer Splash(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 80f, 40f, 0.06f, 0.8f);
        Sweep(b, r, 0f, b.Seconds * 0.9f, 4500f * q.Tone, 500f, 0.8f, 0.06f, 1.6f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 2000f, 0.7f, 0.003f, 0.12f, 0.8f);
        Bubbles(b, r, 0.1f, b.Seconds * 0.8f, 10 + r.Range(0, 6), 0.25f);
        return Finish(b);
    }

    private static SynthBuffer Jump(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // A push off the ground: a scuff and the rush of air.
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 1400f * q.Tone, 1f, 0.003f, 0.03f, 0.7f);
        Sweep(b, r, 0.01f, b.Seconds * 0.9f, 500f, 1600f * q.Vary(0.1f), 1.2f, 0.35f, 0.6f);
        return Finish(b);
    }

    private static SynthBuffer Land(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 120f * q.Tone * q.Vary(0.1f), 55f, 0.05f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 700f * q.Tone, 0.7f, 0.002f, 0.06f, 0.8f);
        NoiseBurst(b, r, 0.005f, FilterKind.BandPass, 2500f, 1f, 0.002f, 0.03f, 0.3f);
        return Finish(b);
    }

    // A blade or limb through the air: a band of noise that rises to the moment of the blow.
    private static SynthBuffer Whoosh(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        // Drawn once and shared, so both sweeps move together. At 1800 Hz the first runs from 540
        // to 1800 and the second from 1080 to 3600, an octave above it at both ends; a separate
        // variation for each would break that interval.
        var top = 1800f * q.Tone * q.Vary(0.12f);
        Sweep(b, r, 0f, b.Seconds, top * 0.3f, top, 2.2f, r.Range(0.6f, 0.75f), 1f);
        Sweep(b, r, 0f, b.Seconds, top * 0.6f, top * 2f, 4f, 0.7f, 0.35f);
        return Finish(b, 0.8f);
    }

    private static SynthBuffer Kick(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // A leg swung: a heavier, lower swish.
        Sweep(b, r, 0f, b.Seconds, 300f * q.Tone, 900f * q.Vary(0.1f), 1.5f, 0.7f, 1f);
        NoiseBurst(b, r, b.Seconds * 0.1f, FilterKind.BandPass, 1000f, 1f, 0.01f, 0.05f, 0.25f);
        return Finish(b, 0.8f);
    }

    private static SynthBuffer HitFlesh(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 150f * q.Tone * q.Vary(0.1f), 60f, 0.035f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 1100f * q.Tone, 0.8f, 0.001f, 0.04f, 1f);

        // The wet part: a short, low band of noise that wobbles.
        Sweep(b, r, 0.005f, 0.12f, 700f, 300f, 3f, 0.2f, 0.5f);
        return Finish(b);
    }

    private static SynthBuffer HitArmour(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 140f, 70f, 0.03f, 0.7f);
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 2500f, 1f, 0.0005f, 0.01f, 1f);
        // The ring follows the request's tone while the thump and noise around it keep fixed
        // pitches, so a different tone changes the metal without changing the weight of the blow.
        Metal(b, 0f, 520f * q.Tone * q.Vary(0.08f), 0.09f, 0.5f, Steel);

        // Leather and rings under the steel: a dull slap.
        NoiseBurst(b, r, 0.002f, FilterKind.LowPass, 800f, 0.7f, 0.001f, 0.05f, 0.6f);
        return Finish(b);
    }

    // A blow on rock: a gritty crack and a short hard ring.
    private static SynthBuffer HitStone(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        NoiseBurst(b, r, 0f, FilterKind.HighPass, 2500f * q.Tone, 0.8f, 0.0005f, 0.02f, 1f);
        Metal(b, 0f, 1300f * q.Tone * q.Vary(0.1f), 0.03f, 0.5f, Rock);
        Thump(b, 0f, 200f, 120f, 0.02f, 0.5f);
        var grit = 4 + r.Range(0, 4);
        for (var i = 0; i < grit; i++)
        {
            // Grit starts no earlier than 20 ms, after the crack, and no later than halfway, so
            // the buffer must be longer than 40 ms for the range to stay in order.
            NoiseBurst(b, r, r.Range(0.02f, b.Seconds * 0.5f), FilterKind.HighPass, 4000f, 0.7f, 0.0005f, 0.004f, r.Range(0.1f, 0.3f));
        }

        return Finish(b);
    }

    // A blow into earth: dull, with dirt thrown up.
    private static SynthBuffer HitGround(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 110f * q.Tone, 50f, 0.05f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 1200f * q.Tone, 0.7f, 0.002f, 0.06f, 0.9f);
        var clods = 5 + r.Range(0, 5);
        for (var i = 0; i < clods; i++)
        {
            // Arguments are evaluated left to right, so a clod draws its time, pitch and level in
            // that order before NoiseBurst runs. The pitch is drawn directly and does not follow
            // the request's tone.
            NoiseBurst(b, r, r.Range(0.04f, b.Seconds * 0.7f), FilterKind.BandPass, r.Range(1500f, 3000f), 1.5f, 0.001f, 0.008f, r.Range(0.1f, 0.25f));
        }

        return Finish(b);
    }

    private static SynthBuffer FatalHit(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 120f * q.Tone, 40f, 0.12f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 1400f, 0.8f, 0.001f, 0.08f, 1f);
        Sweep(b, r, 0.01f, 0.25f, 900f, 250f, 2.5f, 0.15f, 0.6f);

        // A crunch of bone just after the blow.
        NoiseBurst(b, r, 0.03f, FilterKind.BandPass, 1800f, 1.2f, 0.001f, 0.02f, 0.5f);
        NoiseBurst(b, r, 0.05f, FilterKind.BandPass, 1400f, 1.2f, 0.001f, 0.02f, 0.35f);
        return Finish(b);
    }

    private static SynthBuffer BowDraw(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var s = b.Samples;

        // Wood and string creaking under strain: a train of small ticks whose rate and pitch rise.
        var filter = BiquadFilter.BandPass(900f * q.Tone, 3f, b.SampleRate);
        // Counts ticks, not radians: the whole part is the number of ticks so far. It is a double
        // because it is summed over many tiny steps.
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            var u = t / b.Seconds;
            // Climbs from 35 to 75 ticks a second across the buffer, 55 on average, so a one
            // second draw holds about 55 ticks.
            var rate = 35f + 40f * u;
            var previous = phase;
            phase += rate / b.SampleRate;
            // A tick fires on the one sample where the phase passes a whole number. At 50 ticks a
            // second and a 44100 Hz rate, that is one sample in 882. The comparison works because
            // the phase gains far less than 1 per sample.
            var tick = Math.Floor(phase) > Math.Floor(previous) ? r.Range(0.5f, 1f) : 0f;
            var env = Envelope.Adsr(t, b.Seconds, 0.08f, 0.1f, 0.8f, 0.08f);
            // The filter is fed on silent samples too, since its memory is what lets a one-sample
            // tick ring on as a creak. So brief an impulse carries little energy, hence the gain
            // of 8; the faint noise fills the gaps between ticks.
            s[i] += env * filter.Process(tick * 8f + r.Range(-0.05f, 0.05f));
        }

        // The creak's filter stays at one frequency, so the rise in pitch comes from this sweep,
        // while the loop above supplies the rise in rate.
        Sweep(b, r, 0f, b.Seconds, 2500f, 3500f, 5f, 0.8f, 0.15f);
        return Finish(b, 0.7f);
    }

    private static SynthBuffer BowRelease(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // The string snapping back: a low twang and a quick slap of air.
        Pluck(b, r, 0f, b.Seconds, 98f * q.Tone * q.Vary(0.05f), 0.985f, 0.9f);
        NoiseBurst(b, r, 0f, FilterKind.HighPass, 1800f, 0.8f, 0.0005f, 0.025f, 0.8f);
        Thump(b, 0f, 180f, 90f, 0.02f, 0.4f);
        return Finish(b);
    }

    private static SynthBuffer CrossbowDraw(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // The windlass: ratchet clicks getting closer, then the latch.
        var clicks = 7;
        for (var i = 0; i < clicks; i++)
        {
            // The last factor shrinks as i grows, which closes the gaps. In a one second buffer
            // the clicks fall at about 0.02, 0.12 and 0.22, ending at 0.45 and 0.51. The times
            // stop advancing after index 12, so a much larger click count needs another formula.
            var at = 0.02f + i * (b.Seconds * 0.75f / clicks) * (1f - i * 0.04f);
            NoiseBurst(b, r, at, FilterKind.BandPass, 3200f * q.Tone * q.Vary(0.05f), 3f, 0.0003f, 0.005f, 0.8f);
            Metal(b, at, 2100f * q.Tone, 0.008f, 0.15f, Rock);
        }

        // Leaves a pause after the last click, which falls near 0.51 in a one second buffer, so
        // the latch is heard as a separate event.
        var latch = b.Seconds * 0.84f;
        Thump(b, latch, 300f, 160f, 0.02f, 0.6f);
        NoiseBurst(b, r, latch, FilterKind.BandPass, 1800f, 1.5f, 0.0005f, 0.015f, 0.9f);
        return Finish(b, 0.8f);
    }

    private static SynthBuffer CrossbowRelease(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 2500f, 2f, 0.0003f, 0.008f, 1f);
        Thump(b, 0f, 220f * q.Tone, 110f, 0.03f, 0.9f);
        Pluck(b, r, 0.002f, b.Seconds * 0.8f, 160f * q.Tone * q.Vary(0.04f), 0.96f, 0.6f);
        NoiseBurst(b, r, 0.003f, FilterKind.HighPass, 2500f, 0.7f, 0.001f, 0.03f, 0.4f);
        return Finish(b);
    }

    private static SynthBuffer ArrowFlight(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var s = b.Samples;

        // Fletching in the wind: a narrow hiss that flutters, loud at the start and fading out.
        var filter = BiquadFilter.BandPass(2400f * q.Tone * q.Vary(0.1f), 5f, b.SampleRate);
        // In cycles a second, drawn once before the loop: the flutter is steady within a take and
        // differs between takes.
        var flutter = r.Range(14f, 22f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            // The sine term moves the gain between 0.5 and 1, so the hiss wavers without cutting
            // out. The decay scales with the buffer, so a longer cue fades more slowly.
            var env = Envelope.Percussive(t, 0.04f, b.Seconds * 0.35f) * (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * flutter * t));
            s[i] += env * filter.Process(r.Range(-1f, 1f));
        }

        return Finish(b, 0.7f);
    }

    private static SynthBuffer ArrowWood(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var s = b.Samples;
        Thump(b, 0f, 420f * q.Tone * q.Vary(0.08f), 300f, 0.03f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 1800f, 2f, 0.0003f, 0.01f, 0.8f);

        // The shaft quivering in the wood.
        var buzz = r.Range(45f, 60f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            // Phase is in cycles, so adding 180 / SampleRate per sample gives a 180 Hz triangle.
            phase += 180f / b.SampleRate;
            // The envelope's time is shifted by 10 ms so the quiver follows the hit. Here the sine
            // term swings the gain all the way from 0 to 1, unlike the shallower flutter in
            // ArrowFlight, which turns the tone into a buzz.
            s[i] += 0.25f * Envelope.Percussive(t - 0.01f, 0.005f, 0.09f) * Oscillator.Triangle(phase) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * buzz * t));
        }

        return Finish(b);
    }

    private static SynthBuffer ArrowStone(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        NoiseBurst(b, r, 0f, FilterKind.HighPass, 3000f, 0.8f, 0.0003f, 0.012f, 1f);
        Metal(b, 0f, 1900f * q.Tone * q.Vary(0.1f), 0.025f, 0.5f, Rock);

        // The arrow skittering off.
        NoiseBurst(b, r, r.Range(0.05f, 0.09f), FilterKind.BandPass, 2600f, 2f, 0.001f, 0.01f, 0.35f);
        return Finish(b);
    }

    private static SynthBuffer ArrowGround(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 160f * q.Tone, 80f, 0.025f, 0.8f);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 900f, 0.7f, 0.001f, 0.03f, 0.9f);
        NoiseBurst(b, r, 0.003f, FilterKind.BandPass, 2400f, 1.5f, 0.001f, 0.01f, 0.3f);
        return Finish(b);
    }

    private static SynthBuffer ArrowBody(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 190f * q.Tone * q.Vary(0.1f), 80f, 0.025f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 700f, 1.2f, 0.0005f, 0.05f, 1f);
        Sweep(b, r, 0.004f, 0.08f, 600f, 250f, 3f, 0.2f, 0.3f);
        return Finish(b);
    }

    private static SynthBuffer Squeak(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // Two or three quick syllables, high and gliding.
        var syllables = 2 + r.Range(0, 2);
        var at = 0f;
        // Stops once 50 ms or less remains, so a short cue may hold fewer syllables than were
        // drawn, and one of 50 ms or less holds none. It also means the clipping of the length
        // below never yields a syllable under 50 ms.
        for (var i = 0; i < syllables && at < b.Seconds - 0.05f; i++)
        {
            var length = Math.Min(r.Range(0.05f, 0.1f), b.Seconds - at);
            var from = r.Range(2600f, 3400f) * q.Tone;
            // Glides up by 10 to 35 percent from its own starting pitch. Successive syllables drop
            // in amplitude: 1, 0.8, 0.6.
            Chirp(b, at, length, from, from * r.Range(1.1f, 1.35f), r.Range(25f, 40f), 0.04f, 1f - i * 0.2f);
            at += length + r.Range(0.01f, 0.04f);
        }

        return Finish(b, 0.8f);
    }

    private static SynthBuffer Bite(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // Teeth snapping twice, and a short angry squeak (or, lower, a spider's mandibles).
        NoiseBurst(b, r, 0f, FilterKind.HighPass, 3000f * q.Tone, 1f, 0.0003f, 0.006f, 1f);
        NoiseBurst(b, r, 0.045f, FilterKind.HighPass, 3400f * q.Tone, 1f, 0.0003f, 0.005f, 0.8f);
        Thump(b, 0f, 260f * q.Tone, 160f, 0.012f, 0.4f);
        // Capped at half the buffer so the squeak fits a short cue: at 0.12 seconds it lasts 0.06,
        // not 0.09.
        Chirp(b, 0.02f, Math.Min(0.09f, b.Seconds * 0.5f), 3000f * q.Tone, 2400f * q.Tone, 30f, 0.05f, 0.35f);
        return Finish(b);
    }

    private static SynthBuffer Hiss(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var s = b.Samples;
        var high = BiquadFilter.HighPass(2800f * q.Tone, 0.7f, b.SampleRate);
        var band = BiquadFilter.BandPass(5200f * q.Tone * q.Vary(0.1f), 2f, b.SampleRate);
        var flutter = r.Range(18f, 28f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = b.TimeOf(i);
            // One noise value goes to both filters, so the two bands are shaped from the same
            // hiss. Drawing a second value would also shift the generator for what follows.
            var n = r.Range(-1f, 1f);
            var env = Envelope.Adsr(t, b.Seconds, 0.06f, 0.15f, 0.6f, b.Seconds * 0.4f);
            // Swings the gain between 0.4 and 1, at 18 to 28 cycles a second, for a rough edge
            // that never falls silent by itself.
            var rasp = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * flutter * t);
            s[i] += env * rasp * (high.Process(n) * 0.6f + band.Process(n));
        }

        return Finish(b, 0.8f);
    }

    private static SynthBuffer Spit(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Sweep(b, r, 0f, b.Seconds * 0.7f, 2200f * q.Tone, 500f, 1.5f, 0.2f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.HighPass, 3500f, 0.8f, 0.01f, 0.04f, 0.4f);
        Bubbles(b, r, 0.04f, b.Seconds * 0.6f, 3 + r.Range(0, 3), 0.3f);
        return Finish(b);
    }

    private static SynthBuffer Splat(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 1000f * q.Tone, 0.9f, 0.001f, 0.06f, 1f);
        Thump(b, 0f, 140f, 70f, 0.02f, 0.5f);
        Bubbles(b, r, 0.01f, b.Seconds * 0.6f, 4 + r.Range(0, 3), 0.3f);
        return Finish(b);
    }

    private static SynthBuffer DeathSqueal(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var length = b.Seconds * 0.85f;
        Chirp(b, 0f, length, 3400f * q.Tone * q.Vary(0.08f), 1300f * q.Tone, r.Range(20f, 30f), 0.06f, 1f);
        // A quieter second voice, lower at the start and ending well before the main one, thickens
        // the opening of the squeal.
        Chirp(b, 0.02f, length * 0.6f, 2400f * q.Tone, 1800f * q.Tone, 12f, 0.03f, 0.3f);
        return Finish(b, 0.8f);
    }

    private static SynthBuffer DeathCrackle(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // Legs folding: dry crackles thinning out, over a falling hiss.
        Sweep(b, r, 0f, b.Seconds, 5000f * q.Tone, 1500f, 1.5f, 0.15f, 0.6f);
        var cracks = 14 + r.Range(0, 8);
        for (var i = 0; i < cracks; i++)
        {
            // One draw sets both time and level, so later cracks are also weaker. Squaring it
            // crowds them towards the start: 0.5 lands at 0.25 * 0.8 = 20 percent of the buffer
            // with a level factor of 0.7, so about half the cracks fall in the first fifth.
            var u = r.Value();
            NoiseBurst(b, r, u * u * b.Seconds * 0.8f, FilterKind.BandPass, r.Range(1500f, 4000f) * q.Tone, 2f, 0.0003f, 0.004f, r.Range(0.4f, 1f) * (1f - u * 0.6f));
        }

        return Finish(b, 0.8f);
    }

    private static SynthBuffer PickUp(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        NoiseBurst(b, r, 0f, FilterKind.BandPass, 2000f, 1f, 0.01f, 0.05f, 0.5f);
        Tone(b, 0.02f, 0.12f, 660f * q.Tone, 0.5f);
        // A fifth above the first note (990 / 660 = 1.5). It starts at 0.09 while the first runs
        // until 0.14, so the two overlap. Tone the method plays a note; the request's Tone is a
        // pitch multiplier.
        Tone(b, 0.09f, 0.2f, 990f * q.Tone, 0.45f);
        return Finish(b, 0.7f);
    }

    private static SynthBuffer Equip(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;

        // Straps drawn tight and a buckle's clink; a lower tone takes it off.
        Sweep(b, r, 0f, b.Seconds * 0.6f, 1200f, 2500f, 1.2f, 0.5f, 0.7f);
        // Shares its start time with the dull noise below, so the two are heard as one buckle;
        // move them together.
        Metal(b, b.Seconds * 0.45f, 1800f * q.Tone * q.Vary(0.05f), 0.05f, 0.45f, Steel);
        NoiseBurst(b, r, b.Seconds * 0.45f, FilterKind.LowPass, 700f, 0.7f, 0.001f, 0.03f, 0.4f);
        return Finish(b, 0.7f);
    }

    private static SynthBuffer Rustle(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var s = b.Samples;

        // A bag's cloth and leather: noise chopped into small grains, rising for open, falling for close.
        var filter = BiquadFilter.BandPass(1600f * q.Tone, 1f, b.SampleRate);
        var grain = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            // Picks a new grain level about 90 times a second, every 490 samples at 44100 Hz. The
            // test holds at i = 0, so the first sample already has a level. The division is a
            // whole-number one, so the rate must be at least 90 to avoid a zero divisor.
            if (i % (b.SampleRate / 90) == 0)
            {
                grain = r.Range(0.2f, 1f);
            }

            var t = b.TimeOf(i);
            var u = t / b.Seconds;
            // The request's tone picks the direction here as well as the pitch. At 1 or more the
            // factor climbs from 0.5 to 1.5, below 1 it falls from 1.5 to 0.5, so even 0.99 turns
            // the rustle round.
            var shape = q.Tone >= 1f ? Envelope.Swell(t, b.Seconds) * (0.5f + u) : Envelope.Swell(t, b.Seconds) * (1.5f - u);
            s[i] += shape * grain * filter.Process(r.Range(-1f, 1f));
        }

        return Finish(b, 0.6f);
    }

    private static SynthBuffer UiTick(SynthRequest q)
    {
        var b = q.NewBuffer();
        // Varies by a mere 0.02, against 0.1 or more in many effects, because a pitch change is
        // plain to hear in a bare tone.
        Tone(b, 0f, b.Seconds, 1900f * q.Tone * q.Vary(0.02f), 1f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer UiClick(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        Thump(b, 0f, 1400f * q.Tone, 700f, 0.02f, 1f);
        NoiseBurst(b, r, 0f, FilterKind.HighPass, 4000f, 0.7f, 0.0003f, 0.004f, 0.4f);
        return Finish(b, 0.6f);
    }

    private static SynthBuffer DeathSting(SynthRequest q)
    {
        var b = q.NewBuffer();
        var r = q.Random;
        var length = b.Seconds;

        // A low minor chord swelling under a tolling bell.
        foreach (var hz in (ReadOnlySpan<float>)[55f, 110f, 130.81f, 164.81f])
        {
            // The four pitches are A, A an octave up, C and E. Multiplying them all by the same
            // tone moves the chord without changing its intervals.
            Pad(b, 0f, length, hz * q.Tone, 700f, length * 0.3f, length * 0.6f, 0.35f);
        }

        Metal(b, 0f, 220f * q.Tone, 1.2f, 0.6f, Bell);
        // A second, softer toll a semitone below the first (207.65 against 220 Hz), which grates
        // against the A of the chord.
        Metal(b, length * 0.45f, 207.65f * q.Tone, 0.9f, 0.35f, Bell);
        NoiseBurst(b, r, 0f, FilterKind.LowPass, 200f, 0.7f, 0.3f, 0.8f, 0.3f);
        return Finish(b, 0.85f);
    }

    // A soft sine with a quick rise and fall.
    private static void Tone(SynthBuffer b, float start, float length, float hz, float amp)
    {
        var s = b.Samples;
        var phase = 0.0;
        // Cuts a tone that would run past the buffer. If the start itself lies beyond the end, the
        // loop does not run and nothing is added.
        var end = Math.Min(s.Length, b.IndexOf(start + length));
        for (var i = b.IndexOf(start); i < end; i++)
        {
            // Time is counted from the tone's own start, so the envelope's attack begins there and
            // not at the start of the buffer.
            var t = b.TimeOf(i) - start;
            phase += hz / b.SampleRate;
            // Adds to what is already there, so tones can overlap other layers. The decay is 30
            // percent of the length, 0.036 seconds for a 0.12 second tone, and a fifth-strength
            // octave keeps the sine from sounding bare.
            s[i] += amp * Envelope.Percussive(t, 0.003f, length * 0.3f) * (Oscillator.Sine(phase) + 0.2f * Oscillator.Sine(phase * 2));
        }
    }

    // Little rising blips of water.
    private static void Bubbles(SynthBuffer b, Vask.Engine.Randomness.RandomGenerator r, float from, float to, int count, float amp)
    {
        // A count of zero or less adds nothing.
        for (var i = 0; i < count; i++)
        {
            // Callers pass a fixed earliest time and a latest one scaled to the buffer, which can
            // cross in a short cue. Spit at 0.05 seconds gives 0.04 and 0.03; the maximum turns
            // that into 0.04 and 0.04.
            var at = r.Range(from, Math.Max(from, to));
            var length = r.Range(0.015f, 0.04f);
            var hz = r.Range(500f, 1400f);
            // The pitch rises by a factor of 1.4 to 2, at most an octave, so a bubble from 500 Hz
            // ends between 700 and 1000.
            Chirp(b, at, length, hz, hz * r.Range(1.4f, 2f), 0f, 0f, amp * r.Range(0.5f, 1f));
        }
    }
}
