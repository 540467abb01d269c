using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Turning-speed multipliers per action type; a type not listed does not turn.</summary>
[ContentType]
public sealed class ActionsTurnYMultipliers : Asset
{
    public float Default;

    public List<ActionMultiplierData> Multipliers = [];

    private Dictionary<UnitActionTypes, float>? _values;

    /// <summary>The factor of <paramref name="type"/>, 0 when it is not listed.</summary>
    public float Get(UnitActionTypes type)
    {
        _values ??= BuildValues();
        return _values.GetValueOrDefault(type);
    }

    private Dictionary<UnitActionTypes, float> BuildValues()
    {
        var map = new Dictionary<UnitActionTypes, float>(Multipliers.Count);
        foreach (var row in Multipliers)
        {
            if (!map.TryAdd(row.Type, row.Value))
            {
                throw new InvalidOperationException($"{this} lists the action type {row.Type} twice.");
            }
        }

        return map;
    }
}
