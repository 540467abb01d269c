namespace Vask.Rpg.Tests.Architecture.Planted;

/// <summary>A simulation type that uses only other simulation types.</summary>
public sealed class PlantedQuery
{
    public PlantedRule Rule = new();

    public int Ask() => Rule.Later().Method.Name.Length;
}
