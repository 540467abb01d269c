using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Every timed action variant of a unit kind.</summary>
[ContentType]
public sealed partial class UnitActionsConfig : Asset
{
    /// <summary>Variants in order; several may share a type.</summary>
    public UnitActionContainer[] Actions = [];

    private Dictionary<UnitActionTypes, List<UnitActionContainer>>? _actionsDictionary;

    /// <summary>The variants by type, in their authored order; built on first use and kept.</summary>
    public IReadOnlyDictionary<UnitActionTypes, List<UnitActionContainer>> ActionsDictionary
        => _actionsDictionary ??= BuildDictionary();

    private Dictionary<UnitActionTypes, List<UnitActionContainer>> BuildDictionary()
    {
        var map = new Dictionary<UnitActionTypes, List<UnitActionContainer>>();
        foreach (var container in Actions)
        {
            if (!map.TryGetValue(container.Type, out var list))
            {
                list = [];
                map.Add(container.Type, list);
            }

            list.Add(container);
        }

        return map;
    }
}
