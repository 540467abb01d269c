namespace Vask.Rpg.Tests.Architecture.Planted;

/// <summary>A simulation type that holds presentation types only as a generic argument.</summary>
public sealed class PlantedRecord
{
    public List<PlantedScreen[]> Screens = [];
}
