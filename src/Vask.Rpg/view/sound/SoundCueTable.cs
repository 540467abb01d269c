using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Every sound cue of the game, by name.</summary>
[ContentType]
public sealed class SoundCueTable : Asset
{
    public SoundCue[] Cues = [];

    private Dictionary<string, SoundCue>? _byName;

    /// <summary>The cue of that name; null for none or an empty name.</summary>
    public SoundCue? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (_byName is null)
        {
            var map = new Dictionary<string, SoundCue>(StringComparer.Ordinal);
            foreach (var cue in Cues)
            {
                if (!map.TryAdd(cue.Name, cue))
                {
                    throw new InvalidOperationException($"{this}: the cue \"{cue.Name}\" is listed twice.");
                }
            }

            _byName = map;
        }

        return _byName.GetValueOrDefault(name);
    }
}
