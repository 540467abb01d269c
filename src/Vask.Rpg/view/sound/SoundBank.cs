using System.Numerics;
using Vask.Engine;
using Vask.Engine.Audio;
using Vask.Engine.Audio.Synthesis;
using Vask.Engine.Diagnostics;
using Vask.Engine.Randomness;

namespace Vask.Rpg;

/// <summary>
/// Plays the game's cues by name. Each cue's takes are synthesised the first time they are
/// needed (or all at once at load, by <see cref="PrewarmAll"/>) and kept for the process, since
/// a cue always makes the same takes. A play picks a take (not the last one again) and a slight pitch from a
/// generator of its own, seeded like the engine's, so sounds never change the simulation's
/// random sequence.
/// </summary>
public sealed class SoundBank
{
    private static readonly Dictionary<string, AudioClip[]> Made = new(StringComparer.Ordinal);
    private static readonly Lock MadeGate = new();

    private readonly SoundCueTable _table;
    private readonly AudioService _audio;
    private readonly RandomGenerator _random = new(0x50D);
    private readonly Dictionary<SoundCue, int> _lastTake = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundCue, AudioClip[]> _takes = new(ReferenceEqualityComparer.Instance);

    public SoundBank(SoundCueTable table, AudioService audio)
    {
        _table = table;
        _audio = audio;
    }

    /// <summary>Raised with every cue started (or refused by the voice cap), and the point it was played at for world sounds.</summary>
    public event Action<SoundCue, Vector3?>? Played;

    public SoundCueTable Table => _table;

    public AudioService Audio => _audio;

    /// <summary>The bank of a context, made from <see cref="Soundscape"/>'s cue table on first use.</summary>
    public static SoundBank Of(EngineContext context)
    {
        var existing = context.GetService<SoundBank>();
        if (existing is not null)
        {
            return existing;
        }

        var created = new SoundBank(context.Assets.Load<Soundscape>(Soundscape.DefaultName).Cues, AudioService.Of(context));
        context.SetService(created);
        return created;
    }

    /// <summary>The takes of a cue, synthesised on first use.</summary>
    public static AudioClip[] TakesOf(SoundCue cue)
    {
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{cue.Name}|{cue.Recipe}|{cue.Length}|{cue.Variations}|{cue.Tone}|{cue.SampleRate}");
        lock (MadeGate)
        {
            if (Made.TryGetValue(key, out var made))
            {
                return made;
            }
        }

        var takes = new AudioClip[Math.Clamp(cue.Variations, 1, 8)];
        for (var i = 0; i < takes.Length; i++)
        {
            var random = new RandomGenerator(StableHash(cue.Name) ^ (i * 7919));
            var request = new SynthRequest(cue.Length, cue.SampleRate, i, cue.Tone, random);
            takes[i] = SoundRecipes.Build(cue.Recipe, request).ToClip($"{cue.Name}#{i + 1}");
        }

        lock (MadeGate)
        {
            Made[key] = takes;
        }

        return takes;
    }

    public SoundCue? Find(string? name) => _table.Find(name);

    /// <summary>The first take of a cue and its volume, for loops (ambience, music); no clip for no cue.</summary>
    public (AudioClip? Clip, float Volume) Loop(string? name)
    {
        var cue = Resolve(name);
        return cue is null ? (null, 0f) : (Takes(cue)[0], cue.Volume);
    }

    /// <summary>The takes of a cue, kept by this bank so playing allocates nothing.</summary>
    public AudioClip[] Takes(SoundCue cue)
    {
        if (!_takes.TryGetValue(cue, out var takes))
        {
            takes = TakesOf(cue);
            _takes[cue] = takes;
        }

        return takes;
    }

    /// <summary>An interface sound (or any cue, unplaced).</summary>
    public VoiceHandle Play(string? name, float volume = 1f)
    {
        var cue = Resolve(name);
        return cue is null ? VoiceHandle.None : Start(cue, null, volume);
    }

    /// <summary>A world sound at a point; a cue marked as interface plays unplaced.</summary>
    public VoiceHandle PlayAt(string? name, Vector3 position, float volume = 1f)
    {
        var cue = Resolve(name);
        return cue is null ? VoiceHandle.None : Start(cue, cue.Ui ? null : position, volume);
    }

    /// <summary>Synthesises every cue not made yet (about half a second for the shipped table, once per process).</summary>
    public void PrewarmAll()
    {
        foreach (var cue in _table.Cues)
        {
            if (SoundRecipes.Exists(cue.Recipe))
            {
                Takes(cue);
            }
        }
    }

    private SoundCue? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var cue = _table.Find(name);
        if (cue is null)
        {
            if (_reported.Add(name))
            {
                Log.Warning($"Sound: no cue is named \"{name}\" in {_table}.");
            }

            return null;
        }

        if (!SoundRecipes.Exists(cue.Recipe))
        {
            if (_reported.Add(name))
            {
                Log.Error($"Sound: the cue \"{name}\" of {_table} names the unknown recipe \"{cue.Recipe}\".");
            }

            return null;
        }

        return cue;
    }

    private VoiceHandle Start(SoundCue cue, Vector3? position, float volume)
    {
        var takes = Takes(cue);
        var take = _random.Range(0, takes.Length);
        if (takes.Length > 1 && _lastTake.TryGetValue(cue, out var last) && last == take)
        {
            take = (take + 1 + _random.Range(0, takes.Length - 1)) % takes.Length;
        }

        _lastTake[cue] = take;
        var settings = new VoiceSettings
        {
            Volume = cue.Volume * volume,
            Pitch = 1f + _random.Range(-cue.PitchJitter, cue.PitchJitter),
            Bus = cue.Bus,
            InWorld = !cue.Ui,
            Spatial = position.HasValue,
            Position = position ?? default,
            MinDistance = cue.MinDistance,
            MaxDistance = cue.MaxDistance,
        };
        var voice = _audio.Mixer.Play(takes[take], settings);
        Played?.Invoke(cue, position);
        return voice;
    }

    // string.GetHashCode differs from run to run; the takes must not.
    private static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)hash;
    }
}
